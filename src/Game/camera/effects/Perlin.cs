/*
 * Gives smooth pseudo-random values over one, two or three coordinates. The constructor fills and
 * shuffles the tables and nothing writes to them afterwards, so an instance returns the same value
 * for the same point. Each Noise overload has Setup split a coordinate into lattice cells and
 * distances, looks up a gradient per corner, and blends the products with SCurve weights. The
 * result is 0 at whole-number coordinates, and the pattern repeats every 256 units.
 */
namespace Game.Character.CameraEffects;

/// <summary>
/// Classic gradient noise with 256-entry permutation and gradient tables (doubled so lookups
/// never wrap). The tables are filled once from a random generator: time-seeded by default,
/// so the shake pattern differs between runs, or from a given seed for repeatable tests.
/// </summary>
public sealed class Perlin
{
    public const int B = 0x100;
    public const int BM = 0xff;
    public const int N = 0x1000;

    private readonly int[] p = new int[B + B + 2];
    private readonly float[,] g3 = new float[B + B + 2, 3];
    private readonly float[,] g2 = new float[B + B + 2, 2];
    private readonly float[] g1 = new float[B + B + 2];

    public Perlin() : this(Environment.TickCount) { }

    public Perlin(int seed)
    {
        var random = new Random(seed);
        // Draws from -256 to 255, so dividing by B gives components from -1 to just under 1. The
        // order of draws decides the tables for a seed; adding or moving one changes the seeded
        // patterns.
        int Next() => random.Next(B + B) - B;

        int i;
        for (i = 0; i < B; i++)
        {
            p[i] = i;
            g1[i] = (float)Next() / B;
            for (int j = 0; j < 2; j++)
                g2[i, j] = (float)Next() / B;
            Normalize2(i);
            for (int j = 0; j < 3; j++)
                g3[i, j] = (float)Next() / B;
            Normalize3(i);
        }
        // i is 256 on entry, so this walks from 255 down to 1, swapping each entry with a random
        // one; p stays a permutation of 0 to 255.
        while (--i != 0)
        {
            int k = p[i];
            int j = random.Next(B);
            p[i] = p[j];
            p[j] = k;
        }
        // Lookups add two values of up to 255 without masking, so indices reach 510 and must find
        // a copy of the first half there.
        for (i = 0; i < B + 2; i++)
        {
            p[B + i] = p[i];
            g1[B + i] = g1[i];
            for (int j = 0; j < 2; j++)
                g2[B + i, j] = g2[i, j];
            for (int j = 0; j < 3; j++)
                g3[B + i, j] = g3[i, j];
        }
    }

    public float Noise(float arg)
    {
        Setup(arg, out int bx0, out int bx1, out float rx0, out float rx1);
        float sx = SCurve(rx0);
        float u = rx0 * g1[p[bx0]];
        float v = rx1 * g1[p[bx1]];
        return Lerp(sx, u, v);
    }

    public float Noise(float x, float y)
    {
        Setup(x, out int bx0, out int bx1, out float rx0, out float rx1);
        Setup(y, out int by0, out int by1, out float ry0, out float ry1);
        Corners(bx0, bx1, by0, by1, out int b00, out int b10, out int b01, out int b11);
        float sx = SCurve(rx0);
        float sy = SCurve(ry0);

        float a = Lerp(sx, At2(b00, rx0, ry0), At2(b10, rx1, ry0));
        float b = Lerp(sx, At2(b01, rx0, ry1), At2(b11, rx1, ry1));
        return Lerp(sy, a, b);
    }

    public float Noise(float x, float y, float z)
    {
        Setup(x, out int bx0, out int bx1, out float rx0, out float rx1);
        Setup(y, out int by0, out int by1, out float ry0, out float ry1);
        Setup(z, out int bz0, out int bz1, out float rz0, out float rz1);
        Corners(bx0, bx1, by0, by1, out int b00, out int b10, out int b01, out int b11);
        float t = SCurve(rx0);
        float sy = SCurve(ry0);
        float sz = SCurve(rz0);

        // z is added to the permuted x-y index without another permutation. The four corners at
        // bz0 blend into c, those at bz1 into d.
        float a = Lerp(t, At3(b00 + bz0, rx0, ry0, rz0), At3(b10 + bz0, rx1, ry0, rz0));
        float b = Lerp(t, At3(b01 + bz0, rx0, ry1, rz0), At3(b11 + bz0, rx1, ry1, rz0));
        float c = Lerp(sy, a, b);
        a = Lerp(t, At3(b00 + bz1, rx0, ry0, rz1), At3(b10 + bz1, rx1, ry0, rz1));
        b = Lerp(t, At3(b01 + bz1, rx0, ry1, rz1), At3(b11 + bz1, rx1, ry1, rz1));
        float d = Lerp(sy, a, b);
        return Lerp(sz, c, d);
    }

    private static void Setup(float value, out int b0, out int b1, out float r0, out float r1)
    {
        // Adding 4096 makes the cast round down for inputs from -4096 up: -0.25 becomes 4095.75,
        // giving b0 = 255, b1 = 0, r0 = 0.75 and r1 = -0.25.
        float t = value + N;
        b0 = (int)t & BM;
        b1 = (b0 + 1) & BM;
        r0 = t - (int)t;
        r1 = r0 - 1f;
    }

    /// <summary>The permuted indices of the four lattice corners around a point in the x-y plane.</summary>
    private void Corners(int bx0, int bx1, int by0, int by1, out int b00, out int b10, out int b01, out int b11)
    {
        int i = p[bx0];
        int j = p[bx1];
        b00 = p[i + by0];
        b10 = p[j + by0];
        b01 = p[i + by1];
        b11 = p[j + by1];
    }

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells join without a crease; t = 0.25
    /// gives 0.15625.
    /// </summary>
    private static float SCurve(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float t, float a, float b) => a + t * (b - a);
    private float At2(int q, float rx, float ry) => rx * g2[q, 0] + ry * g2[q, 1];
    private float At3(int q, float rx, float ry, float rz) => rx * g3[q, 0] + ry * g3[q, 1] + rz * g3[q, 2];

    private void Normalize2(int i)
    {
        float s = MathF.Sqrt(g2[i, 0] * g2[i, 0] + g2[i, 1] * g2[i, 1]);
        // A gradient drawn as all zeros becomes the x axis, since dividing by its length would
        // give NaN.
        if (s == 0f) { g2[i, 0] = 1f; return; }
        g2[i, 0] /= s;
        g2[i, 1] /= s;
    }

    private void Normalize3(int i)
    {
        float s = MathF.Sqrt(g3[i, 0] * g3[i, 0] + g3[i, 1] * g3[i, 1] + g3[i, 2] * g3[i, 2]);
        if (s == 0f) { g3[i, 0] = 1f; return; }
        g3[i, 0] /= s;
        g3[i, 1] /= s;
        g3[i, 2] /= s;
    }
}
