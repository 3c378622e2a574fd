using System.Numerics;

namespace Engine;

/// <summary>Where new particles start and which way they set off, in the system's object space.</summary>
public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>A cone's half-angle of opening, in degrees.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>A box's size along each axis.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Offset of the shape from the object's origin.</summary>
    public Vector3 Position { get; set; }

    /// <summary>
    /// A start point and direction: spheres throw outward from the centre, a hemisphere to the forward
    /// side, a cone from a disc across its axis, a box forward from any point inside it.
    /// </summary>
    internal void Sample(out Vector3 position, out Vector3 direction)
    {
        if (!Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    direction = Rand.OnUnitSphere;
                    if (ShapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                    position = direction * (Radius * MathF.Cbrt(Rand.Value));
                    break;
                }
            case ParticleSystemShapeType.Box:
                {
                    position = new Vector3(Rand.Range(-0.5f, 0.5f) * Scale.X, Rand.Range(-0.5f, 0.5f) * Scale.Y, Rand.Range(-0.5f, 0.5f) * Scale.Z);
                    direction = Vector3.UnitZ;
                    break;
                }
            default:
                {
                    var disc = Rand.InsideUnitCircle;
                    position = new Vector3(disc.X * Radius, disc.Y * Radius, 0f);
                    // The further out on the disc, the more the particle leans out, up to the cone's angle at the rim.
                    float spread = MathF.Sin(Math.Clamp(Angle, 0f, 90f) * (MathF.PI / 180f));
                    var d = new Vector3(disc.X * spread, disc.Y * spread, MathF.Sqrt(MathF.Max(0f, 1f - disc.LengthSquared() * spread * spread)));
                    direction = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
                    break;
                }
        }
        position += Position;
    }

    internal ParticleShapeModule Copy() => (ParticleShapeModule)MemberwiseClone();
}
