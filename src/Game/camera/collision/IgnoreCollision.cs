using Engine;

namespace Game.Character;

/// <summary>Marks an object the camera looks through, in every camera mode or only in the listed ones.</summary>
public class IgnoreCollision : Behaviour
{
    public Modes2.Type[]? NeededCameraMods;

    public bool IsWorkingForCurrentCamera
    {
        get
        {
            if (NeededCameraMods == null || NeededCameraMods.Length == 0)
                return true;
            var mode = CameraManager.Instance?.GetCurrentCameraMode();
            return mode != null && Array.IndexOf(NeededCameraMods, mode.Type) >= 0;
        }
    }
}
