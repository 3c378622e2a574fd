/// <summary>The flying controls: move stick and look pad.</summary>
public class CharacterFlyControlPanel : StickPanel
{
}
