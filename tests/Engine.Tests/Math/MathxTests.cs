/*
 * Pins down the conventions of the Mathx helpers (turn direction, angle ranges, clamping) and of
 * Rand by comparing their results with values worked out by hand. Rotations are checked through
 * the vectors they move or the angle between them, because two unequal quaternions can stand for
 * the same turn. The nested random test swaps the shared Rand.Source for a scripted one to reach
 * the ends of a range, then puts the earlier source back.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public sealed class MathxTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_positive_turn_about_up_moves_forward_toward_right_and_positive_pitch_looks_down()
    {
        Near(Vector3.UnitX, Mathx.Rotate(Mathx.Euler(0, 90, 0), Vector3.UnitZ));
        Near(-Vector3.UnitY, Mathx.Rotate(Mathx.Euler(90, 0, 0), Vector3.UnitZ));
        Assert.Equal(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Mathx.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(10f, 270f, 350f)]
    [InlineData(350f, 120f, 200f)]
    [InlineData(80f, 359f, 5f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        // The upper bound sits just under 360, so an angle has to come back as 0 and not as 360.
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f - 1e-4f));
        // The angles themselves can be compared below only because the pitches stay within 90
        // degrees of level (350 counts as -10), where a turn has one Euler triple in this range.
        Assert.True(Mathx.Angle(Mathx.Euler(e), Mathx.Euler(x, y, z)) < 0.05f);
        Assert.Equal(x, e.X, 1);
        Assert.Equal(y, e.Y, 1);
        Assert.Equal(z, e.Z, 1);
    }

    [Fact]
    public void Look_rotation_and_from_to_point_where_asked()
    {
        // Straight up and straight down are parallel to the up vector, and -z is exactly opposite
        // the start direction, so a cross product gives no axis in those cases.
        foreach (var dir in new[] { new Vector3(1, 0, 0), new Vector3(0.3f, -0.5f, 0.8f), new Vector3(0, 1, 0), new Vector3(0, -1, 0), new Vector3(0, 0, -1) })
        {
            var n = Vector3.Normalize(dir);
            Near(n, Mathx.Rotate(Mathx.LookRotation(dir, Vector3.UnitY), Vector3.UnitZ));
            Near(n, Mathx.Rotate(Mathx.FromToRotation(Vector3.UnitZ, dir), Vector3.UnitZ));
        }
        // Looking sideways keeps the up vector up.
        Near(Vector3.UnitY, Mathx.Rotate(Mathx.LookRotation(Vector3.UnitX, Vector3.UnitY), Vector3.UnitY));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_of_zero_is_plus_one(float v, float expected) => Assert.Equal(expected, Mathx.Sign(v));

    /// <summary>
    /// The plain difference is brought to within half a turn of zero: 350 to 10 gives -340, plus
    /// 360 is 20. An exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void Delta_angle_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);

    [Fact]
    public void Smooth_damp_approaches_without_overshoot_and_lerps_clamp()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 200; i++)
        {
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 2);
        Assert.Equal(1f, Mathx.Lerp(0f, 1f, 2f));
        Assert.Equal(0.25f, Mathx.InverseLerp(0f, 4f, 1f));
        Assert.Equal(3f, Mathx.MoveTowards(0f, 10f, 3f));
    }

    private sealed class Scripted : IRandomSource
    {
        public double D;
        public int I;
        public double NextDouble() => D;
        public int Next(int minInclusive, int maxExclusive) => System.Math.Clamp(I, minInclusive, maxExclusive - 1);
    }

    public sealed class RandomTests : EngineTest
    {
        [Fact]
        public void Random_floats_reach_both_ends_and_rolls_can_be_forced()
        {
            var old = Rand.Source;
            try
            {
                var s = new Scripted { D = 1.0 };
                Rand.Source = s;
                Assert.Equal(5f, Rand.Range(2f, 5f));
                s.D = 0.0;
                Assert.Equal(2f, Rand.Range(2f, 5f));
                s.I = 7;
                Assert.Equal(4, Rand.Range(0, 5));
                // The range is empty here: had it reached Scripted.Next, Clamp would get a minimum
                // of 3 above a maximum of 2 and throw, so Range must answer by itself.
                Assert.Equal(3, Rand.Range(3, 3));

                Rand.Seed(42);
                var a = Enumerable.Range(0, 5).Select(_ => Rand.Value).ToArray();
                Rand.Seed(42);
                Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => Rand.Value).ToArray());
                for (int i = 0; i < 500; i++) Assert.True(Rand.InsideUnitSphere.Length() <= 1f);
            }
            finally { Rand.Source = old; }
        }
    }
}
