/*
 * Each play starts a spring displaced by Distance; each update steps it and offsets the camera
 * vertically by the weighted displacement.
 */
using System.Numerics;
using Engine;

namespace Game.Character.CameraEffects;

/// <summary>A heavy step: the camera bounces on a vertical spring.</summary>
public class Stomp : CameraEffect
{
    public float Mass = 1f;
    public float Distance = 0.3f;
    public float Strength = 200f;
    public float Damping = 10f;
    public Spring spring = new();

    public override void Init()
    {
        base.Init();
        spring = new Spring();
    }

    /// <summary>
    /// Setup zeroes the velocity too, so a replay carries no motion over.
    /// </summary>
    public override void OnPlay() => spring.Setup(Mass, Distance, Strength, Damping);

    public override void OnUpdate()
    {
        float d = spring.Calculate(Time.DeltaTime);
        float b = SpringWeight(d);
        OffsetPosition(Vector3.UnitY * (b * d));
    }
}
