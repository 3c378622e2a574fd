using Engine;

namespace Game.DebugTools;

/// <summary>A debug aid (F8, on the debug panel) that brings a dead hero back to life where it fell.</summary>
public class DebugResurrect : Behaviour
{
    public const string Binding = "Resurrect";

    public KeyCode Key = KeyCode.F8;

    private DebugAction? entry;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Hero: back to life", Key, Run));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    /// <summary>Only a dead hero: bringing back a living one would refill its health and stamina.</summary>
    public static void Run()
    {
        if (PlayerManager.instance?.Player is { Dead: true } hero) hero.Resurrect(true);
    }
}
