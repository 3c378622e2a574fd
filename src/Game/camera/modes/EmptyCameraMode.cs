namespace Game.Character.Modes2;

/// <summary>Turns the camera once toward the target and then leaves it alone.</summary>
public class EmptyCameraMode : CameraMode
{
    public override Type Type => Type.None;

    public override void Init()
    {
        base.Init();
        SceneCamera.Transform.LookAt(cameraTarget);
        config = GetComponent<EmptyConfig>();
    }
}
