using System.Numerics;

namespace Engine;

/// <summary>Random numbers for the game from one injectable, seedable source.</summary>
public static class Rand
{
    public static IRandomSource Source { get => EngineRuntime.Current.Random; set => EngineRuntime.Current.Random = value; }

    public static void Seed(int seed) => Source = new SeededRandomSource(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
            return Vector3.Zero;
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
            return Vector3.UnitY;
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
            return Vector2.Zero;
        }
    }

    public static Quaternion Rotation => Mathx.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
