/*
 * Combines the inherited shake with a spring-driven camera offset: OnPlay sets up the spring and
 * fixes the push axis, then OnUpdate advances both once per frame.
 */
using System.Numerics;
using Engine;

namespace Game.Character.CameraEffects;

/// <summary>An explosion: a rotation shake plus a spring push away from where it went off.</summary>
public class ExplosionCFX : RotationShake
{
    public float Mass = 1f;
    public float Distance = 0.5f;
    public float Strength = 150f;
    public float Damping = 8f;
    public Vector3 position;
    public Spring posSpring = new();
    public Vector3 v0;

    public override void Init()
    {
        base.Init();
        posSpring = new Spring();
    }

    public override void OnPlay()
    {
        posSpring.Setup(Mass, Distance, Strength, Damping);
        // The axis is worked out only here, so position must be set before Play; without a camera
        // it is zero and the spring moves nothing.
        v0 = sceneCamera != null ? Mathx.SafeNormalize(position - sceneCamera.Transform.Position) : Vector3.Zero;
        diff = Vector3.Zero;
    }

    public override void OnUpdate()
    {
        float d = posSpring.Calculate(Time.DeltaTime);
        float e = SpringWeight(d);
        Shake();
        OffsetPosition(e * d * v0);
    }
}
