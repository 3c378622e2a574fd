using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// The player's aiming service, one per scene. This holds what the camera reads of it: the
/// auto-aim switch, the picked target and its aim offset, the crosshair's hidden flag, and the layers
/// shots can hit.
/// </summary>
public class TargetManager : Behaviour
{
    public static TargetManager? instance;

    static TargetManager() => RuntimeResetHooks.Register(() => instance = null);

    public bool UseAutoAim = true;
    public Transform? AutoAimTarget;
    public bool HideCrosshair;

    /// <summary>The layers a shot can hit; also what a body looks along to find someone in front of it.</summary>
    public int ShootingLayerMask = Engine.Physics.Physics.DefaultRaycastLayers;

    /// <summary>The target's aim offset in its own axes (x right, y up, z forward).</summary>
    public Vector3 autoAimOffset;

    /// <summary>The aim offset in world axes; zero without a target.</summary>
    public Vector3 TargetLocalOffset
    {
        get
        {
            if (AutoAimTarget == null)
                return Vector3.Zero;
            return AutoAimTarget.Right * autoAimOffset.X + AutoAimTarget.Up * autoAimOffset.Y + AutoAimTarget.Forward * autoAimOffset.Z;
        }
    }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
