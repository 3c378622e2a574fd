/*
 * Checks KdTree's nearest-point search against a plain scan, on hand-made ties, and after points
 * move or leave the tree. The tests build transforms with At, add them to a tree and compare what
 * FindClosest returns with a known answer or with Brute. In 2D mode only X and Z count, so Brute
 * and Dist take the same just2D switch as the tree. ProbeTree counts how often the timed rebuild
 * really runs.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Kdtree;

public class KdTreeTests : EngineTest
{
    private static Transform At(float x, float y, float z, string name = "P")
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(x, y, z);
        return so.Transform;
    }

    /// <summary>
    /// Measures every point in the list, so the answer cannot depend on how the tree splits space.
    /// Squared distances rank points as true distances do. The list must not be empty, because
    /// MinBy then yields null.
    /// </summary>
    private static Transform Brute(IEnumerable<Transform> all, Vector3 p, bool just2D) =>
        all.MinBy(t => just2D
            ? (t.Position.X - p.X) * (t.Position.X - p.X) + (t.Position.Z - p.Z) * (t.Position.Z - p.Z)
            : Vector3.DistanceSquared(t.Position, p))!;

    /// <summary>
    /// Lets the random test compare how near two answers are instead of which object was picked:
    /// two points at the same distance are both correct.
    /// </summary>
    private static float Dist(Transform t, Vector3 p, bool just2D) =>
        just2D ? new Vector2(t.Position.X - p.X, t.Position.Z - p.Z).LengthSquared() : Vector3.DistanceSquared(t.Position, p);

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void NearestAgreesWithBruteForceOnRandomPoints(bool just2D, int seed)
    {
        var rnd = new Random(seed);
        var tree = new KdTree<Transform>(just2D);
        var all = new List<Transform>();
        for (int i = 0; i < 400; i++)
        {
            var t = At(rnd.Next(-500, 500), rnd.Next(0, 60), rnd.Next(-500, 500));
            all.Add(t);
            tree.Add(t);
        }
        for (int q = 0; q < 300; q++)
        {
            // Query points reach 100 beyond the placed points on both sides, so searches from
            // outside the cloud are covered too.
            var p = new Vector3(rnd.Next(-600, 600), rnd.Next(0, 80), rnd.Next(-600, 600));
            var found = tree.FindClosest(p)!;
            Assert.Equal(Dist(Brute(all, p, just2D), p, just2D), Dist(found, p, just2D));
        }
        // A search that looked at all 400 points would still agree with Brute, so this bound of
        // half of them is what shows that branches are skipped.
        Assert.True(tree.AverageSearchLength < 200f);
    }

    [Fact]
    public void TheNearestSearchAllocatesNothingAfterItsFirstCall()
    {
        var tree = new KdTree<Transform>(false);
        for (int i = 0; i < 200; i++) tree.Add(At(i * 3 % 97, i % 7, i * 11 % 89));
        int k = 0;
        Assert.Equal(0, Allocations.Least(() => { tree.FindClosest(new Vector3(k % 50, 1, k % 40)); k++; }, 500));
    }

    [Fact]
    public void EmptyOneAndHeightIgnoredIn2D()
    {
        var tree = new KdTree<Transform>(true);
        Assert.Null(tree.FindClosest(Vector3.Zero));
        var high = At(0, 100, 0);
        tree.Add(high);
        Assert.Same(high, tree.FindClosest(new Vector3(7, 7, 7)));
        tree.Add(At(5, 0, 0));
        // Seen from above, the first point lies at distance 0 and the new one at 5, so a height of
        // 100 must not matter.
        Assert.Same(high, tree.FindClosest(Vector3.Zero));

        // With height counted, the squared distances are 10000 for the high point and 25 for the
        // low one, so the answer flips.
        var tree3 = new KdTree<Transform>(false) { high, At(5, 0, 0, "low") };
        Assert.Equal("low", tree3.FindClosest(Vector3.Zero)!.Name);
    }

    [Fact]
    public void EqualDistancesKeepTheFirstVisited()
    {
        var tree = new KdTree<Transform>(true);
        var a = At(-1, 0, 0, "a");
        var b = At(1, 0, 0, "b");
        tree.Add(a);
        tree.Add(b);
        Assert.Same(a, tree.FindClosest(Vector3.Zero));
        Assert.Equal(new[] { a, b }, tree.FindClose(Vector3.Zero));
    }

    [Fact]
    public void MovedObjectsNeedARebuild()
    {
        var tree = new KdTree<Transform>(true);
        var pts = Enumerable.Range(0, 20).Select(i => At(i * 10, 0, (i % 5) * 10)).ToList();
        tree.AddAll(pts);
        // Moving a transform does not tell the tree, so UpdatePositions must run before the
        // searches below can rely on the new places.
        pts[0].Position = new Vector3(1000, 0, 1000);
        pts[19].Position = new Vector3(-5, 0, 0);
        tree.UpdatePositions();
        Assert.Same(pts[19], tree.FindClosest(new Vector3(-4, 0, 0)));
        Assert.Same(pts[0], tree.FindClosest(new Vector3(990, 0, 990)));
        Assert.Equal(pts, tree.ToList()); // insertion order kept
    }

    [Fact]
    public void TimedRebuildRunsAtMostRateTimesPerSecond()
    {
        var probe = new ProbeTree();
        probe.Add(At(0, 0, 0));
        for (int frame = 0; frame < 60; frame++) // one second at 60 frames
        {
            probe.UpdatePositions(2);
            Frames(1);
        }
        // A rate of 2 allows one rebuild per half second; the third leaves room for one at each
        // end of the second.
        Assert.InRange(probe.Rebuilds, 2, 3);
    }

    private sealed class ProbeTree : KdTree<Transform>
    {
        /// <summary>
        /// Starts below any time stamp, so a first stamp of 0 is counted as well.
        /// </summary>
        private float seen = -1f;
        public int Rebuilds;

        public ProbeTree() : base(true) { }

        /// <summary>
        /// Hides the base method instead of overriding it, so rebuilds are counted only on calls
        /// made through a ProbeTree variable. A changed _LastUpdate is the sign of a rebuild.
        /// </summary>
        public new void UpdatePositions(int rate)
        {
            base.UpdatePositions(rate);
            if (_LastUpdate != seen)
            {
                seen = _LastUpdate;
                Rebuilds++;
            }
        }
    }

    [Fact]
    public void RemovalsKeepTheOrderAndTheSearch()
    {
        var a = At(0, 0, 0, "a");
        var b = At(10, 0, 0, "b");
        var c = At(20, 0, 0, "c");
        var tree = new KdTree<Transform>(true) { a, b, c };
        tree.RemoveAt(0);
        Assert.Equal(new[] { b, c }, tree.ToList());
        Assert.Same(b, tree.FindClosest(Vector3.Zero));
        Assert.Equal(2, tree.Count);
        Assert.Same(c, tree[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tree[2]);

        // The order is now b, c, a, so the removal below has to drop two neighbours at the front
        // and keep the last.
        tree.Add(a);
        tree.RemoveAll(t => t.Name != "a");
        Assert.Equal(new[] { a }, tree.ToList());
        Assert.Equal(1, tree.CountAll(_ => true));
        Assert.Same(a, tree.Find(t => t.Position.X < 5));
        Assert.Null(tree.Find(t => t.Position.X > 5));
        // A filtered result is itself a tree and must keep the 2D mode of its source.
        Assert.True(tree.FindAll(t => true).Just2D);
        tree.Clear();
        Assert.Empty(tree);
        Assert.Null(tree.FindClosest(Vector3.Zero));
    }
}
