using System.Numerics;
using Engine;

namespace Game.Character.Modes2;

/// <summary>Eases the camera toward a fixed viewpoint beside the target and keeps it there.</summary>
public class ShopCameraMode : CameraMode
{
    /// <summary>Share of the remaining way covered per frame, position and rotation.</summary>
    public float CameraSpeed = 0.01f;

    public SceneObject? positionFinder;

    public override Type Type => Type.Shop;

    public override void Init()
    {
        base.Init();
        SetupViewpoint();
    }

    public override void SetCameraTarget(Transform? target)
    {
        base.SetCameraTarget(target);
        SetupViewpoint();
    }

    /// <summary>The shop has no parameter sets.</summary>
    public override void SetCameraConfigMode(string name) { }

    private void SetupViewpoint()
    {
        if (Target == null)
            return;
        positionFinder ??= new SceneObject("Position Finder");
        var t = positionFinder.Transform;
        t.SetParent(Target.Parent, worldPositionStays: false);
        t.LocalRotation = Target.LocalRotation;
        var local = Target.LocalPosition;
        t.LocalPosition = new Vector3(-2f, local.Y, local.Z);
        t.LookAt(Target.Position);
    }

    public override void GameUpdate()
    {
        if (positionFinder == null)
            return;
        var cam = SceneCamera.Transform;
        var view = positionFinder.Transform;
        cam.Position += (view.Position - cam.Position) * Mathx.Clamp01(CameraSpeed);
        cam.Rotation = Mathx.Slerp(cam.Rotation, view.Rotation, CameraSpeed);
    }
}
