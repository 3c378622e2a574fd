/*
 * Checks the camera's curves, angle conversions, range helpers, damping and plane intersection
 * against values worked out by hand. The tests need no scene and share no state. Several helpers
 * write through ref or out parameters, so a velocity passed to SmoothDamp carries over to the next
 * call unless it is reset. The CameraMath alias keeps the tested class apart from System.Math.
 */
using System.Numerics;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Tests.Camera.Utils;

public class CameraMathTests
{
    /// <summary>
    /// With a = 0 and b = 1 the result is the weight itself. LerpS3 runs backwards: at t = 0 it
    /// gives b (7) and at t = 1 it gives a (3). Lerp at 1.5 gives 15, past b, because t is not
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData("LerpS", 0f, 1f, 0.5f, 0.5f)]
    [InlineData("LerpS2", 0f, 1f, 0.5f, 0.625f)]
    [InlineData("LerpS3", 0f, 1f, 0.5f, 0.375f)]
    [InlineData("LerpS3", 3f, 7f, 0f, 7f)]
    [InlineData("LerpS3", 3f, 7f, 1f, 3f)]
    [InlineData("LerpS2", 3f, 7f, 1f, 7f)]
    [InlineData("LerpS", 3f, 7f, 0f, 3f)]
    [InlineData("Lerp", 0f, 10f, 1.5f, 15f)]
    [InlineData("LerpExpN2", 0f, 10f, 0.5f, 2.5f)]
    public void Curves_give_the_tabled_weights_without_clamping(string curve, float a, float b, float t, float expected)
    {
        // The strings are only labels for the table rows. LerpExpN2 means LerpExpN with exponent
        // 2, so 0.5 squared gives weight 0.25 and 2.5 out of 10. An unknown label throws, so a
        // mistyped row cannot pass.
        float result = curve switch
        {
            "Lerp" => Interpolation.Lerp(a, b, t),
            "LerpS" => Interpolation.LerpS(a, b, t),
            "LerpS2" => Interpolation.LerpS2(a, b, t),
            "LerpS3" => Interpolation.LerpS3(a, b, t),
            "LerpExpN2" => Interpolation.LerpExpN(a, b, t, 2f),
            _ => throw new ArgumentOutOfRangeException(nameof(curve)),
        };
        Assert.Equal(expected, result, 5);
    }

    [Fact]
    public void Vector_curves_apply_one_weight_to_every_component()
    {
        var a = new Vector3(0f, 10f, -4f);
        var b = new Vector3(1f, 20f, 4f);
        // The weight at 0.5 is 0.625, so Y is 10 + 10 * 0.625 = 16.25 and Z is -4 + 8 * 0.625 = 1.
        Assert.Equal(new Vector3(0.625f, 16.25f, 1f), Interpolation.LerpS2(a, b, 0.5f));
        Assert.Equal(new Vector2(0.375f, 13.75f), Interpolation.LerpS3(new Vector2(0f, 10f), new Vector2(1f, 20f), 0.5f));
    }

    [Fact]
    public void Splines_pass_through_their_inner_points()
    {
        var p0 = new Vector3(-1f, 0f, 0f);
        var p1 = new Vector3(0f, 1f, 0f);
        var p2 = new Vector3(2f, 1f, 3f);
        var p3 = new Vector3(4f, 0f, 0f);
        // The parameter runs from p1 at 0 to p2 at 1; the curve does not start at p0 or end at p3.
        Assert.Equal(p1, Interpolation.CatmullRom(p0, p1, p2, p3, 0f));
        Assert.Equal(p2, Interpolation.CatmullRom(p0, p1, p2, p3, 1f));
        Assert.Equal(p1, Interpolation.Cubic(p0, p1, p2, p3, 0f));
        // The arguments are time, start, change and duration. The 6 is an amount to add, not an
        // end value: 10 at the start, 13 halfway, 16 at time 2.
        Assert.Equal(10f, Interpolation.EaseInOutCubic(0f, 10f, 6f, 2f), 5);
        Assert.Equal(13f, Interpolation.EaseInOutCubic(1f, 10f, 6f, 2f), 5);
        Assert.Equal(16f, Interpolation.EaseInOutCubic(2f, 10f, 6f, 2f), 5);
    }

    /// <summary>
    /// Each row holds a direction, its yaw and its elevation in radians. Yaw is 0 along +Z and
    /// grows toward +X; elevation is positive upward. The directions are not all unit length, so
    /// length must not affect the angles.
    /// </summary>
    public static TheoryData<Vector3, float, float> SphericalCases => new()
    {
        { new Vector3(0f, 0f, 1f), 0f, 0f },
        { new Vector3(1f, 0f, 0f), MathF.PI / 2f, 0f },
        { new Vector3(0f, -1f, 1f), 0f, -MathF.PI / 4f },
        { new Vector3(0f, 0f, -3f), MathF.PI, 0f },
        { new Vector3(-2f, 2f, 0f), -MathF.PI / 2f, MathF.PI / 4f },
    };

    [Theory]
    [MemberData(nameof(SphericalCases))]
    public void Spherical_angles_follow_the_camera_conventions_and_round_trip(Vector3 dir, float yaw, float elevation)
    {
        CameraMath.ToSpherical(dir, out float rotX, out float rotZ);
        Assert.Equal(yaw, rotX, 5);
        Assert.Equal(elevation, rotZ, 5);

        CameraMath.ToCartesian(rotX, rotZ, out var back);
        // Angles hold no length, so the way back yields a unit vector: (0, 0, -3) returns as (0,
        // 0, -1).
        var expected = Vector3.Normalize(dir);
        Assert.True(Vector3.Distance(expected, back) < 1e-5f, $"{back} is not {expected}");
    }

    [Theory]
    [InlineData(4f, 4f - 2f * MathF.PI)]
    [InlineData(-4f, -4f + 2f * MathF.PI)]
    [InlineData(1f, 1f)]
    [InlineData(8f, 8f - 2f * MathF.PI)]
    [InlineData(-8f, -8f + 2f * MathF.PI)]
    public void ToPIRange_makes_one_correction_each_way(float angle, float expected)
    {
        // The angle is changed in place by at most one full turn: 8 becomes about 1.717. One turn
        // is enough only for angles within 3π of zero.
        CameraMath.ToPIRange(ref angle);
        Assert.Equal(expected, angle, 5);
    }

    /// <summary>
    /// When min equals max there is no width to divide by, and 5 over the range 2 to 2 gives 1.
    /// Otherwise the share is clamped: 3 in 2 to 4 gives 0.5, 9 gives 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 2f, 1f)]
    [InlineData(3f, 2f, 4f, 0.5f)]
    [InlineData(9f, 2f, 4f, 1f)]
    [InlineData(-1f, 2f, 4f, 0f)]
    public void NormalizeValueInRange_clamps_and_handles_an_empty_range(float a, float min, float max, float expected) =>
        Assert.Equal(expected, CameraMath.NormalizeValueInRange(a, min, max), 5);

    [Fact]
    public void Small_helpers_keep_their_formulas()
    {
        Assert.Equal(3f, CameraMath.DeNormalizeValueInRange(0.5f, 2f, 4f), 5);
        // The share 7 is clamped to 1 first, so the result stops at the maximum.
        Assert.Equal(4f, CameraMath.DeNormalizeValueInRange(7f, 2f, 4f), 5);
        Assert.True(CameraMath.IsInRange(2f, 2f, 4f));
        Assert.False(CameraMath.IsInRange(4.01f, 2f, 4f));
        Assert.Equal(8f, CameraMath.ExpN(2f, 3f), 4);
        Assert.Equal(9f, CameraMath.Sqr(-3f));
        // The first argument is the target and the second the current value: 5 moves toward 4 by
        // 0.5 to reach 4.5. A step of 2 would pass the target, so it stops at 4.
        Assert.Equal(4.5f, CameraMath.ConvergeToValue(4f, 5f, 0.5f, 1f), 5);
        Assert.Equal(4f, CameraMath.ConvergeToValue(4f, 5f, 2f, 1f), 5);
        Assert.Equal(3.5f, CameraMath.ConvergeToValue(4f, 3f, 0.5f, 1f), 5);
        // A purely vertical vector has no flat part to normalise and must give zero; any other
        // flat part comes back at unit length.
        Assert.Equal(Vector3.Zero, CameraMath.VectorXZ(new Vector3(0f, 5f, 0f)));
        Assert.Equal(Vector3.UnitX, CameraMath.VectorXZ(new Vector3(3f, 5f, 0f)));
        int a = 1, b = 2;
        CameraMath.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void SmoothDamp_with_zero_smoothing_lands_on_the_target_in_one_step()
    {
        float velocity = 0f;
        float result = CameraMath.SmoothDamp(0f, 10f, ref velocity, 0f, float.PositiveInfinity, 0.02f);
        // The step may miss by 10 * 0.00005 = 0.0005, so an exact landing is not required.
        Assert.True(MathF.Abs(10f - result) < 10f * 5e-5f, $"landed at {result}");
    }

    [Fact]
    public void SmoothDamp_steps_follow_the_critically_damped_formula()
    {
        // One step by hand: smoothTime 0.5, dt 0.1 -> omega 4, x 0.4.
        float e = 1f / (1f + 0.4f + 0.48f * 0.16f + 0.235f * 0.064f);
        // The offset is current minus target, -10, so temp is -4. With e about 0.6703, the
        // position becomes 10 - 14 * 0.6703, about 0.616, and the velocity 16 * 0.6703, about
        // 10.7.
        float temp = (0f + 4f * -10f) * 0.1f;
        float expectedVelocity = (0f - 4f * temp) * e;
        float expected = 10f + (-10f + temp) * e;

        float velocity = 0f;
        float result = CameraMath.SmoothDamp(0f, 10f, ref velocity, 0.5f, float.PositiveInfinity, 0.1f);
        Assert.Equal(expected, result, 5);
        Assert.Equal(expectedVelocity, velocity, 4);

        // The speed limit caps the change, and the guard stops an overshoot dead.
        velocity = 0f;
        float limited = CameraMath.SmoothDamp(0f, 10f, ref velocity, 0.5f, 2f, 0.1f);
        Assert.True(limited < result);
        // Unguarded, this speed would carry the value from 9.9 to about 77 in one step.
        velocity = 1000f;
        Assert.Equal(10f, CameraMath.SmoothDamp(9.9f, 10f, ref velocity, 0.5f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_of_vectors_and_angles_match_the_float_step()
    {
        float fv = 0f;
        float f = CameraMath.SmoothDamp(0f, 10f, ref fv, 0.3f, float.PositiveInfinity, 0.05f);
        var vv = Vector3.Zero;
        var v = CameraMath.SmoothDamp(Vector3.Zero, new Vector3(10f, 0f, 0f), ref vv, 0.3f, float.PositiveInfinity, 0.05f);
        Assert.Equal(f, v.X, 5);
        Assert.Equal(fv, vv.X, 4);

        // From 350 to 10 degrees the short way is +20, not -340.
        float av = 0f;
        float angle = CameraMath.SmoothDampAngle(350f, 10f, ref av, 0.3f, float.PositiveInfinity, 0.05f);
        float rv = 0f;
        // The expected value is a plain step toward 370, which is 10 plus one turn. It needs its
        // own velocity, since the angle call has already changed av.
        Assert.Equal(CameraMath.SmoothDamp(350f, 370f, ref rv, 0.3f, float.PositiveInfinity, 0.05f), angle, 4);
        Assert.True(angle > 350f);
    }

    [Fact]
    public void Three_planes_meet_in_their_common_point()
    {
        // A plane holds the points where normal · p + D = 0, so D is the offset with its sign
        // turned.
        var x = new Plane(Vector3.UnitX, -1f);   // x = 1
        var y = new Plane(Vector3.UnitY, 2f);    // y = -2
        var z = Plane.Normalize(new Plane(new Vector3(0f, 1f, 1f), -3f)); // y + z = 3
        var p = CameraMath.Intersection3Planes(x, y, z);
        // With x = 1 and y = -2, the third plane gives z = 3 + 2 = 5.
        Assert.True(Vector3.Distance(new Vector3(1f, -2f, 5f), p) < 1e-4f, p.ToString());
    }
}
