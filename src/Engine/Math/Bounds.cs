/*
 * Keeps a box as centre and full size, and derives the half size and corners from them at each
 * read. Growing, testing and transforming go through the corners, and each new box is rebuilt by
 * FromMinMax.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box by centre and extents.</summary>
public record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around this box's eight corners carried through a matrix.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Both start inside out, so the first corner replaces them.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks one axis: i = 5 takes Max.X, Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return FromMinMax(min, max);
    }

    public bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
