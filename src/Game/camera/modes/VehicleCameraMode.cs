namespace Game.Character.Modes2;

/// <summary>The camera of every driven vehicle, tuned by the set of the vehicle's kind.</summary>
public class VehicleCameraMode : RideCameraMode
{
    public override Type Type => Type.ThirdPersonVehicle;

    protected override Config? FindConfig() => GetComponent<CarConfig>();

    protected override float RestElevation() => -Cfg.GetFloat("DefaultYRotation") * DegToRad;

    public override void FixedStepUpdate()
    {
        var target = TargetOrThrow;
        targetFilter.AddSample(target.Position);
        UpdateCollision();
        UpdateTargetDummy();
        UpdateTargetVelocity();

        if (HasDeadZone)
        {
            DeadZoneStep(targetFilter.GetValue());
            // The speed is measured step to step; a reference left behind would read the distance
            // travelled since the camera started as speed.
            lastTargetPos = target.Position;
        }
        else
        {
            targetPos = Utils.Math.SmoothDamp(lastTargetPos, target.Position, ref springVelocity, Cfg.GetFloat("Spring"));
            lastTargetPos = targetPos;
        }
    }

    public void UpdateTargetVelocity()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt > 0f)
        {
            targetVelocity = (TargetOrThrow.Position - lastTargetPos) / dt;
            velocityFilter.AddSample(targetVelocity);
        }
    }
}
