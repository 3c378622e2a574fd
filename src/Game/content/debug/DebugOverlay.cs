using Engine;
using Game.World;

namespace Game.DebugTools;

/// <summary>
/// A debug aid (F2, on the debug panel) that shows the city overlay in the gameplay scene: the sector grid,
/// the pools and the police standing. Hidden until asked for.
/// </summary>
public class DebugOverlay : Behaviour
{
    public const string Binding = "Overlay";

    public KeyCode Key = KeyCode.F2;

    public CityDebugOverlay? Overlay;

    private DebugAction? entry;

    public override void Awake()
    {
        Overlay ??= GetComponent<CityDebugOverlay>() ?? SceneObject.AddComponent<CityDebugOverlay>();
        // Only the panel's key toggles it here: the overlay's own key would answer a player who never opened the panel.
        Overlay.ToggleKey = KeyCode.None;
        Overlay.Visible = false;
        // The viewer's keys are not the hero's: here the panel lists what each key does.
        Overlay.HelpLine = null;
    }

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Overlay: city, pools, police", Key, Run));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    public void Run()
    {
        if (Overlay is not null) Overlay.Visible = !Overlay.Visible;
    }
}
