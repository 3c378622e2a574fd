using Engine;

namespace Game.Character;

/// <summary>Desktop keys to try the camera modes: K puts the death camera on and back to the start mode.</summary>
public class CameraDebugKeys : Behaviour
{
    public KeyCode DeadCameraKey = KeyCode.K;

    public override void Update()
    {
        if (!Engine.Input.GetKeyDown(DeadCameraKey))
            return;
        var manager = CameraManager.Instance;
        if (manager == null)
            return;
        if (manager.GetCurrentCameraMode()?.Type == Modes2.Type.Dead)
            manager.ResetCameraMode();
        else
            manager.SetMode(Modes2.Type.Dead, false);
    }
}
