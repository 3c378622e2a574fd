using System.Numerics;
using Engine;

namespace Game.Character.Modes2;

/// <summary>The camera of rope flight and gliding; at rest it looks along the direction of flight.</summary>
public class FlyCameraMode : RideCameraMode
{
    public override Type Type => Type.Fly;

    protected override Config? FindConfig() => GetComponent<FlyConfig>();

    /// <summary>Minus the pitch, in degrees from 0 to 360, of a look along the filtered velocity.</summary>
    protected override float RestElevation()
    {
        float pitch = Mathx.ToEuler(Mathx.LookRotation(velocityFilter.GetValue())).X;
        return -pitch * DegToRad;
    }

    public override void Init()
    {
        base.Init();
        // Flight starts from the shipped tuning every time: the built-in sets and the text again, "Default" current.
        config?.LoadDefault();
    }

    public override void GameUpdate()
    {
        base.GameUpdate();
        if (Cfg.GetFloat("Spring") <= 0f && !HasDeadZone)
            targetPos = TargetOrThrow.Position;
        UpdateTargetDummy();
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            targetVelocity = (targetPos - lastTargetPos) / dt;
            velocityFilter.AddSample(targetVelocity);
        }
    }

    public override void FixedStepUpdate()
    {
        targetFilter.AddSample(TargetOrThrow.Position);
        UpdateCollision();
        if (!HasDeadZone)
            targetPos = Utils.Math.SmoothDamp(targetPos, targetFilter.GetValue(), ref springVelocity, Cfg.GetFloat("Spring"));
    }

    public override void UpdateDir()
    {
        base.UpdateDir();
        lastTargetPos = targetPos;
    }
}
