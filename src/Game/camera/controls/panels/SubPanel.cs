/// <summary>A panel that lives only inside another panel; the panel manager never registers it.</summary>
public class SubPanel : ControlPanel
{
}
