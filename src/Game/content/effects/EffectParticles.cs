using Engine;

/// <summary>Our particle looks: small world-space bursts fired by code, built the same way for every effect.</summary>
public static class EffectParticles
{
    /// <summary>A one-shot system on the object: nothing plays on its own; code plays or emits it.</summary>
    public static ParticleSystem Add(SceneObject so, Color color, float speed, float size, float life, float gravity, int burst = 0)
    {
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = false;
        // World space: particles already out stay put when the effect jumps to the next hit.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartLifetime = new MinMaxCurve(life * 0.6f, life);
        ps.Main.StartSpeed = new MinMaxCurve(speed * 0.4f, speed);
        ps.Main.StartSize = new MinMaxCurve(size * 0.6f, size);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = gravity;
        ps.Main.MaxParticles = 200;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.05f;
        if (burst > 0)
        {
            ps.Main.Duration = life;
            ps.Emission.SetBursts(new ParticleBurst(0f, burst));
        }
        return ps;
    }

    /// <summary>The same, played by itself each time its object is switched on (pooled effect copies).</summary>
    public static ParticleSystem AddPlayOnEnable(SceneObject so, Color color, float speed, float size, float life, float gravity, int burst)
    {
        var ps = Add(so, color, speed, size, life, gravity, burst);
        ps.Main.PlayOnAwake = true;
        return ps;
    }
}
