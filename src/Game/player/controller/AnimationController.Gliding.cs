using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Modes2;

namespace Game.Character.CharacterController;

/// <summary>
/// Gliding: a body falling fast with room below sails forward under the flight camera and steers with the
/// stick, while gravity and the fall cap still bring it down.
/// </summary>
public partial class AnimationController
{
    /// <summary>Hits of the glide-room probe; one buffer, so the airborne step allocates nothing.</summary>
    private readonly RaycastHit[] glideRoomHits = new RaycastHit[16];

    public void SetGliding(bool on)
    {
        if (on)
        {
            if (!_gliding)
            {
                var cameras = CameraManager.Instance;
                if (cameras != null && cameras.cameraModes.ContainsKey(Modes2.Type.Fly)) cameras.SetMode(Modes2.Type.Fly, false);
                flyCameraEnabled = true;
                _gliding = true;
                player?.runScreenEff?.Play();
            }
            var f = rbody != null ? Vector3.Transform(Vector3.UnitZ, rbody.Rotation) : Transform.Forward;
            f.Y = 0f;
            f = Mathx.SafeNormalize(f);
            velocity.X = f.X * superheroAirSpeed + input.camMove.X * superheroFastAirSpeed;
            velocity.Z = f.Z * superheroAirSpeed + input.camMove.Z * superheroFastAirSpeed;
        }
        else if (_gliding)
        {
            CameraManager.Instance?.ResetCameraMode();
            _gliding = false;
            flyCameraEnabled = false;
            player?.runScreenEff?.Stop();
        }
    }

    /// <summary>
    /// Whether there is room below to glide: a glide in progress keeps it; otherwise no solid thing within
    /// MinHeightForGlide under the body. Trigger volumes below do not count.
    /// </summary>
    private bool HasRoomToGlide()
    {
        if (_gliding) return true;
        var from = Transform.Position + Vector3.UnitY * 0.1f;
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, glideRoomHits, MinHeightForGlide, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Collide);
        // Any solid hit ends it, so the nearest first needs no sort.
        for (int i = 0; i < n; i++)
            if (glideRoomHits[i].Collider is { IsTrigger: false }) return false;
        return true;
    }
}
