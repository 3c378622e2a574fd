/// <summary>The on-foot controls: move stick and look pad.</summary>
public class CharacterControlPanel : StickPanel
{
}
