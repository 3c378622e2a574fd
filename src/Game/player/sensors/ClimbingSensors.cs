using Engine;
using Engine.Physics;

namespace Game.Character.CharacterController;

/// <summary>
/// The wall probes of a climbing body: two short rays ahead, from a point above and a point below, tell
/// whether a wall stands in front and whether it ends between them (the top to pull over). A wall lost
/// for a few checks is still reported, so gaps in a facade do not drop the climber.
/// </summary>
public class ClimbingSensors : Behaviour
{
    public float RaycastLength = 1f;
    public bool DrawDebug;
    public Transform? TopPoint;
    public Transform? BottomPoint;
    public Transform? playerTransform;
    public int HookLayerMask;
    public bool prevHasWall;
    public int timer;
    public int maxNoWallTick = 10;
    public bool disabled;
    public float disableTime = 1f;
    public float lastCheckTime;

    /// <summary>A check this long after the previous one forgets the wall seen then.</summary>
    public const float ForgetAfter = 0.5f;

    public override void Awake()
    {
        if (playerTransform == null) playerTransform = Transform.Parent ?? Transform;
    }

    public void CheckWall(out bool hasWall, out bool shouldClimbToTop)
    {
        float now = Time.TimeSinceLevelLoad;
        if (now - lastCheckTime > ForgetAfter) prevHasWall = false;
        if (disabled || TopPoint == null || BottomPoint == null)
        {
            hasWall = false;
            shouldClimbToTop = false;
            prevHasWall = false;
            return;
        }
        var forward = (playerTransform ?? Transform).Forward;
        bool top = Physics.Raycast(TopPoint.Position, forward, RaycastLength, HookLayerMask);
        bool bottom = Physics.Raycast(BottomPoint.Position, forward, RaycastLength, HookLayerMask);
        shouldClimbToTop = bottom && !top;
        hasWall = top && bottom;
        if (!hasWall && prevHasWall)
        {
            // The grace is shared by every gap until spent: a check that sees the wall does not refill it.
            if (timer < maxNoWallTick)
            {
                timer++;
                hasWall = true;
            }
            else
            {
                timer = 0;
            }
        }
        prevHasWall = hasWall;
        lastCheckTime = now;
    }

    /// <summary>After a jump off the wall the body must not stick to the wall it left.</summary>
    public void DisableSensorsForJumpOffTheWall()
    {
        disabled = true;
        Invoke(nameof(EnableSensors), disableTime);
    }

    public void EnableSensors() => disabled = false;

    public override void Update()
    {
        if (!DrawDebug) return;
        if (TopPoint != null) Mark(TopPoint);
        if (BottomPoint != null) Mark(BottomPoint);
    }

    /// <summary>A small cross, 0.1 each way, at a probe point.</summary>
    private static void Mark(Transform point)
    {
        var p = point.Position;
        Debug.DrawLine(p - System.Numerics.Vector3.UnitX * 0.1f, p + System.Numerics.Vector3.UnitX * 0.1f, Color.Cyan);
        Debug.DrawLine(p - System.Numerics.Vector3.UnitY * 0.1f, p + System.Numerics.Vector3.UnitY * 0.1f, Color.Cyan);
        Debug.DrawLine(p - System.Numerics.Vector3.UnitZ * 0.1f, p + System.Numerics.Vector3.UnitZ * 0.1f, Color.Cyan);
    }
}
