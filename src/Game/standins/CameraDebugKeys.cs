using Engine;
using Game.DebugTools;

namespace Game.Character;

/// <summary>
/// Desktop keys to try the camera modes: K puts the death camera on and back to the start mode.
/// A debugging aid on the debug panel, so it answers only while the debug aids are shown: a player who
/// never turns them on cannot drop into the death camera by a stray key.
/// </summary>
public class CameraDebugKeys : Behaviour
{
    public KeyCode DeadCameraKey = KeyCode.K;

    private DebugAction? entry;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction("DeathCamera", "Death camera and back", DeadCameraKey, ToggleDeadCamera));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) ToggleDeadCamera();
    }

    public void ToggleDeadCamera()
    {
        var manager = CameraManager.Instance;
        if (manager == null)
            return;
        if (manager.GetCurrentCameraMode()?.Type == Modes2.Type.Dead)
            manager.ResetCameraMode();
        else
            manager.SetMode(Modes2.Type.Dead, false);
    }
}
