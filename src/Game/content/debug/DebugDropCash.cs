using Engine;
using Game.PickUps;

namespace Game.DebugTools;

/// <summary>
/// A debug aid (F10, on the debug panel) that drops cash a few steps ahead of the hero, as a person
/// killed there would: for trying pickups, the feed and the cap of dropped pickups without a fight.
/// </summary>
public class DebugDropCash : Behaviour
{
    public const string Binding = "DropCash";

    /// <summary>How far ahead of the hero the cash lands.</summary>
    public const float Ahead = 3f;

    public KeyCode Key = KeyCode.F10;

    private DebugAction? entry;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Cash: drop ahead of the hero", Key, Run));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    public static void Run()
    {
        if (PlayerManager.instance?.Player is not { } hero) return;
        PickUpManager.Instance.GenerateMoneyOnPoint(hero.Transform.Position + hero.Transform.Forward * Ahead);
    }
}
