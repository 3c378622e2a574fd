using System.Numerics;
using Engine;

namespace Game.Character.CameraEffects;

/// <summary>
/// A hard landing: the spring is kicked for a few frames and the camera dips, by up to two
/// units for landings at 10 units per second or faster.
/// </summary>
public class Fall : CameraEffect
{
    public float Mass = 1f;
    public float Distance;
    public float Strength = 120f;
    public float Damping = 12f;
    public float Force = 3f;
    public int ForceFrames = 3;
    public float ImpactVelocity;
    public Spring spring = new();
    public float frameCounter;
    public float DistanceMax;

    public override void Init()
    {
        base.Init();
        spring = new Spring();
        spring.Setup(Mass, Distance, Strength, Damping);
    }

    public override void OnPlay()
    {
        frameCounter = ForceFrames;
        spring.Setup(Mass, Distance, Strength, Damping);
    }

    public override void OnUpdate()
    {
        if (frameCounter > 0f)
        {
            spring.AddForce(Force);
            frameCounter -= 1f;
        }
        float d = spring.Calculate(Time.DeltaTime);
        float b = SpringWeight(d);
        DistanceMax = 2f * System.Math.Clamp(ImpactVelocity / 10f, 0f, 1f);
        d = MathF.Min(d, DistanceMax);
        OffsetPosition(-Vector3.UnitY * (b * d));
    }
}
