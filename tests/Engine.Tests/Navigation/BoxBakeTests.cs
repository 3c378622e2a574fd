using System.Numerics;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>
/// The bake answers static boxes in closed form and everything else with the general physics queries; both must
/// give the same cells, and a bake's fingerprint must change exactly when the colliders it read change.
/// </summary>
[Collection("Engine")]
public class BoxBakeTests : NavigationTest
{
    private const int PropLayer = 8;

    private static NavMeshBuildSettings Settings(float cell) => new()
    {
        Bounds = new Bounds(new Vector3(0, 4, 0), new Vector3(40, 12, 40)),
        CellSize = cell,
        WalkableLayers = ~(1 << PropLayer),
        AgentRadius = 0.4f,
    };

    private static Quaternion Turn(float x, float y, float z) => Mathx.Euler(x, y, z);

    /// <summary>
    /// A street with a bridge and its ramps over it, walls square and askew, a tipped-over crate, a kerb, posts on
    /// a layer that only blocks, a canopy too low to stand under and one high enough, a pond, a sensor, a scaled
    /// group of boxes, a tower taller than the baked box, a wall whose face runs through cell centres, and the
    /// colliders that are not static boxes: a ball, a pillar and a crate riding a body.
    /// </summary>
    private static void Town()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Street");
        // The bridge along z over x = 0, from z = −6 to 6, ramps down to the street at z = ±16.
        Box(new Vector3(0, 2.75f, 0), new Vector3(4, 0.5f, 12), "Deck");
        foreach (float side in new[] { -1f, 1f })
        {
            float run = 10f, rise = 3f, angle = MathF.Atan2(rise, run) * 180f / MathF.PI;
            var rot = Turn(side * angle, 0, 0);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var mid = new Vector3(0, rise * 0.5f, side * 11f);
            Box(mid - up * 0.2f, new Vector3(4, 0.4f, MathF.Sqrt(run * run + rise * rise)), "Ramp", rotation: rot);
        }
        Box(new Vector3(-10, 1, 5), new Vector3(0.5f, 2, 8), "Wall");
        Box(new Vector3(-12, 1, -8), new Vector3(0.4f, 2.5f, 9), "Askew", rotation: Turn(0, 33, 0));
        Box(new Vector3(8, 0.4f, -12), new Vector3(1.5f, 1.5f, 1.5f), "Crate", rotation: Turn(25, 40, 15));
        Box(new Vector3(12, 0.1f, 0), new Vector3(6, 0.2f, 18), "Kerb");
        for (int i = 0; i < 5; i++) Box(new Vector3(11 + i * 1.3f, 0.5f, 5), new Vector3(0.2f, 1, 0.2f), "Post", layer: PropLayer);
        Box(new Vector3(-15, 1.65f, 14), new Vector3(4, 0.3f, 4), "LowCanopy");
        Box(new Vector3(-15, 2.35f, -15), new Vector3(4, 0.3f, 4), "HighCanopy");
        var pond = Box(new Vector3(6, -0.2f, 12), new Vector3(5, 1, 5), "Pond", layer: LayerMask.NameToLayer("Water"));
        pond.IsTrigger = true;
        Box(new Vector3(-4, 1, -14), new Vector3(3, 2, 3), "Sensor").IsTrigger = true;
        var group = new SceneObject("Group");
        group.Transform.Position = new Vector3(15, 0, -15);
        group.Transform.Rotation = Turn(0, 20, 0);
        group.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var low = group.AddComponent<BoxCollider>();
        low.Center = new Vector3(0.5f, 0.5f, 1f);
        low.Size = new Vector3(2f, 1f, 4f);
        var child = new SceneObject("Shelf");
        child.Transform.SetParent(group.Transform, false);
        child.Transform.LocalPosition = new Vector3(-1f, 1.2f, -2f);
        child.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.2f, 3f);
        Box(new Vector3(18, 5, 18), new Vector3(3, 14, 3), "Tower");
        // Its faces lie on the cell centres of 0.5 m and 1 m cells.
        Box(new Vector3(4.5f, 1, 16.25f), new Vector3(1, 2, 4), "OnTheLine");
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-6, 0.8f, 8);
        ball.AddComponent<SphereCollider>().Radius = 1.2f;
        var pillar = new SceneObject("Pillar");
        pillar.Transform.Position = new Vector3(5, 1.5f, -4);
        var cap = pillar.AddComponent<CapsuleCollider>();
        cap.Radius = 0.6f;
        cap.Height = 3f;
        var riding = Box(new Vector3(-8, 0.5f, -2), new Vector3(1, 1, 2), "Riding");
        var body = riding.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Engine.Physics.Physics.SyncTransforms();
    }

    /// <summary>Every surface of every cell, in order, with its height, normal and area.</summary>
    private static void AssertSameCells(NavGrid expected, NavGrid actual)
    {
        Assert.Equal(expected.CellCount, actual.CellCount);
        for (int cell = 0; cell < expected.CellCount; cell++)
        {
            int a = expected.First(cell), b = actual.First(cell);
            int depth = 0;
            while (a >= 0 || b >= 0)
            {
                var where = $"cell {cell} ({cell % expected.SizeX}, {cell / expected.SizeX}) surface {depth}";
                Assert.True(a >= 0 && b >= 0, $"{where}: {(a >= 0 ? $"only the general bake has one at {expected.Height[a]}" : $"only the box bake has one at {actual.Height[b]}")}");
                Assert.Equal(expected.Area[a], actual.Area[b]);
                Assert.True(MathF.Abs(expected.Height[a] - actual.Height[b]) < 1e-4f, $"{where}: height {expected.Height[a]} vs {actual.Height[b]}");
                Assert.True(Vector3.Distance(expected.Normal[a], actual.Normal[b]) < 1e-3f, $"{where}: normal {expected.Normal[a]} vs {actual.Normal[b]}");
                a = expected.Next[a];
                b = actual.Next[b];
                depth++;
            }
        }
    }

    private static bool HasSurface(NavGrid grid, Vector3 p)
    {
        for (int m = grid.First(grid.CellAt(p)); m >= 0; m = grid.Next[m])
            if (MathF.Abs(grid.Height[m] - p.Y) < 0.05f) return true;
        return false;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0.37f)]
    public void BoxesAnsweredInClosedFormBakeTheSameCellsAsTheGeneralQueries(float cell)
    {
        Town();
        var settings = Settings(cell);
        var general = new NavGrid(settings);
        general.BakeGeneral(null);
        var boxes = new NavGrid(settings);
        boxes.Bake(null);
        AssertSameCells(general, boxes);

        // The comparison means something: most cells took the closed form, the ones near the ball did not.
        Assert.Equal(general.CellCount, general.GeneralCells);
        Assert.InRange(boxes.GeneralCells, 1, boxes.CellCount / 5);
        Assert.False(HasSurface(boxes, new Vector3(-10, 0, 5))); // inside the wall
        Assert.True(HasSurface(boxes, new Vector3(-15, 0, -15))); // under the high canopy
        Assert.False(HasSurface(boxes, new Vector3(-15, 0, 14))); // under the low one
        Assert.True(HasSurface(boxes, new Vector3(0, 3, 0)) && HasSurface(boxes, new Vector3(0, 0, 0))); // the deck and the street beneath

        // A part of the grid rebaked either way matches as well.
        var region = Bounds.FromMinMax(new Vector3(-13, -5, -10), new Vector3(9, 20, 3));
        boxes.Bake(region);
        general.BakeGeneral(region);
        AssertSameCells(general, boxes);
    }

    public static TheoryData<string, Action<BoxCollider>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "a crate nudged a centimetre", c => c.Transform.Position += new Vector3(0.01f, 0, 0), true },
        { "a crate turned", c => c.Transform.Rotation = Mathx.Euler(0, 10, 0), true },
        { "a crate made longer", c => c.Size += new Vector3(0, 0, 0.5f), true },
        { "a crate switched off", c => c.SceneObject.SetActive(false), true },
        { "a crate's collider disabled", c => c.Enabled = false, true },
        { "a crate moved to another layer", c => c.SceneObject.Layer = PropLayer, true },
        { "a crate turned into a sensor", c => c.IsTrigger = true, true },
        { "a new crate beside it", c => Box(c.Transform.Position + new Vector3(2, 0, 0), Vector3.One, "Another"), true },
        { "a crate set down well outside", c => Box(new Vector3(15, 0.5f, 15), Vector3.One, "Far"), false },
        { "a distant crate moved", c => Named("Distant").Transform.Position += Vector3.UnitX, false },
    };

    private static SceneObject Named(string name) => EngineObject.FindObjectsOfType<BoxCollider>().First(b => b.SceneObject.Name == name).SceneObject;

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheFingerprintOfABakedBoxChangesExactlyWhenWhatItReadsChanges(string change, Action<BoxCollider> apply, bool differs)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Street");
        var crate = Box(new Vector3(1, 0.5f, 1), Vector3.One, "Crate");
        Box(new Vector3(-14, 0.5f, -14), Vector3.One, "Distant");
        NavMesh.Bake(Settings(0.5f));
        var region = Bounds.FromMinMax(new Vector3(-5, -5, -5), new Vector3(5, 20, 5));
        ulong baked = NavMesh.BakeSector(region);
        Assert.Equal(baked, NavMesh.SourceFingerprint(region));
        apply(crate);
        Assert.True(differs == (NavMesh.SourceFingerprint(region) != baked), change);

        // A grid made anew is another grid, whatever stands on it.
        NavMesh.Bake(Settings(0.5f));
        Assert.NotEqual(baked, NavMesh.SourceFingerprint(region));
    }

    [Fact]
    public void RebakingARegionAndLookingAtItsFingerprintAllocateNothingOnceWarm()
    {
        Town();
        NavMesh.Bake(Settings(0.5f));
        var region = Bounds.FromMinMax(new Vector3(-12, -5, -12), new Vector3(12, 20, 12));
        NavMesh.BakeSector(region);
        NavMesh.SourceFingerprint(region);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ulong baked = NavMesh.BakeSector(region);
        ulong now = NavMesh.SourceFingerprint(region);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(baked, now);
        Assert.Equal(0, allocated);
    }
}
