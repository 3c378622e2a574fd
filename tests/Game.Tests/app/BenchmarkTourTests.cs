using System.Numerics;
using App;
using Game.World;

namespace Game.Tests.App;

public sealed class BenchmarkTourTests
{
    public static TheoryData<int> Seeds => new() { CityBuilder.DefaultSeed, 11, 12, 97 };

    /// <summary>
    /// A hero carried round the loop must never stand in anything solid, or the figures would hold
    /// the building guards' drops and wall traces instead of a player's frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_loop_keeps_a_hero_sized_column_out_of_every_solid_box_and_crosses_sectors_all_round(int seed)
    {
        var plan = CityGenerator.Generate(CityLayout.Shipped, seed);
        var corners = BenchmarkTour.Corners(plan);
        Assert.Equal(4, corners.Length);
        var solids = plan.Boxes.Where(b => b.Kind == CityBoxKind.Solid).ToList();
        var sectors = new HashSet<int>();
        const int samples = 2000;
        for (int i = 0; i < samples; i++)
        {
            BenchmarkTour.At(corners, i / (float)samples, out var p, out var heading);
            Assert.Equal(1f, heading.Length(), 3);
            Assert.True(p.Z > plan.LandStartZ, $"sample {i} at {p} is over the water");
            // The hero's column from ankle to head, a little wider than its capsule.
            var min = p + new Vector3(-0.5f, 0.05f, -0.5f);
            var max = p + new Vector3(0.5f, 1.9f, 0.5f);
            foreach (var b in solids)
            {
                bool overlaps = min.X < b.Max.X && max.X > b.Min.X && min.Y < b.Max.Y && max.Y > b.Min.Y && min.Z < b.Max.Z && max.Z > b.Min.Z;
                Assert.False(overlaps, $"sample {i} at {p} stands in the {b.Tag} box {b.Min}..{b.Max}");
            }
            sectors.Add(CityPlan.SectorOf(p.X, p.Z));
        }
        Assert.DoesNotContain(-1, sectors);
        // Round a ring of streets some 300 units out, the loop passes through more than a dozen sectors.
        Assert.InRange(sectors.Count, 16, 40);
    }

    [Fact]
    public void Going_once_round_ends_where_it_began_and_passes_every_corner_in_order()
    {
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(20, 0, 10), new Vector3(20, 0, 0) };
        var cases = new (float T, Vector3 Position, Vector3 Heading)[]
        {
            (0f, corners[0], Vector3.UnitZ),
            (5f / 60f, new Vector3(0, 0, 5), Vector3.UnitZ),
            (10f / 60f, corners[1], Vector3.UnitZ),
            (20f / 60f, new Vector3(10, 0, 10), Vector3.UnitX),
            (35f / 60f, new Vector3(20, 0, 5), -Vector3.UnitZ),
            (50f / 60f, new Vector3(10, 0, 0), -Vector3.UnitX),
            (1f, corners[0], Vector3.UnitZ),
            (1.25f, new Vector3(5, 0, 10), Vector3.UnitX),
        };
        foreach (var (t, position, heading) in cases)
        {
            BenchmarkTour.At(corners, t, out var p, out var h);
            Assert.True(Vector3.Distance(position, p) < 1e-3f, $"t {t}: {p}, not {position}");
            Assert.True(Vector3.Distance(heading, h) < 1e-3f, $"t {t}: heading {h}, not {heading}");
        }
    }
}
