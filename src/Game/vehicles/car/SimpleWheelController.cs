using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// Puts a wheel's mesh where its collider's wheel is, and lets an airborne wheel's collider grow (by at
/// most half) so a car dropped on a kerb finds the ground again, shrinking back twice as fast once down.
/// </summary>
public class SimpleWheelController : Behaviour
{
    public const float SlowUpdatePeriod = 0.1f;
    public const float MaxGrowth = 1.5f;

    public WheelCollider? Wheel;
    public Transform? WheelModel;
    public Transform? WheelPoint;
    public bool IsBikeWheel;
    public float maxWheelRadius;
    public float startWheelRadius;

    private SlowUpdateProc? slowUpdateProc;

    public override void Awake()
    {
        Wheel ??= GetComponent<WheelCollider>();
        if (WheelModel == null && Transform.ChildCount > 0) WheelModel = Transform.GetChild(0);
        if (Wheel != null)
        {
            startWheelRadius = Wheel.Radius;
            maxWheelRadius = MaxGrowth * startWheelRadius;
        }
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
    }

    public override void Update()
    {
        if (WheelModel == null || Wheel == null) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        if (IsBikeWheel && WheelPoint != null)
        {
            var p = WheelPoint.Position;
            position = new System.Numerics.Vector3(p.X, position.Y, p.Z);
        }
        WheelModel.SetPositionAndRotation(position, rotation);
    }

    public override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    private void SlowUpdate()
    {
        if (Wheel == null) return;
        if (!Wheel.IsGrounded)
        {
            if (Wheel.Radius < maxWheelRadius) Wheel.Radius += Time.DeltaTime;
        }
        else if (Wheel.Radius > startWheelRadius)
        {
            Wheel.Radius = MathF.Max(startWheelRadius, Wheel.Radius - 2f * Time.DeltaTime);
        }
    }

    public void ResetWheelCollider()
    {
        if (Wheel != null) Wheel.Radius = startWheelRadius;
    }
}
