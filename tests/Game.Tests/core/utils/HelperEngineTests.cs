/*
 * Drives random, coroutine and scene-tree helpers against the engine. The random tests assign
 * Rand.Source before calling a helper, so each expected value follows from known draws, used up in
 * call order; the position test also uses a seed. Coroutine tests start routines on a RoutineHost
 * and then advance the inherited host, checking which actions have run after each stretch. Scene
 * tests build small hierarchies with Tree, whose argument order fixes the child indices they rely
 * on.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Utils;

/// <summary>Helpers that roll through the engine's random source or work on scene objects.</summary>
public sealed class HelperEngineTests : EngineTest
{
    /// <summary>
    /// X is the value and Y its weight. The weights 1, 0 and 3 total 4, so a source of 0.6 becomes
    /// roll 2.4; the running totals are 1, 1 and 4, and the first one above the roll decides, here
    /// 4.
    /// </summary>
    private static readonly Vector2[] SevenNineFour = { new(7, 1), new(9, 0), new(4, 3) };

    [Theory]
    [InlineData(0.0, 7)]     // roll 0
    [InlineData(0.2, 7)]     // roll 0.8
    [InlineData(0.25, 4)]    // roll 1.0 sits on 7's boundary: the later entry wins, and 9 weighs nothing
    [InlineData(0.6, 4)]     // roll 2.4
    [InlineData(1.0, 7)]     // roll 4.0, the whole total: nothing is above it, the first entry wins
    public void WeightedPickFollowsRunningTotals(double source, int expected)
    {
        Rand.Source = new ScriptedRandom().Doubles(source);
        Assert.Equal(expected, Helper.RandomSystem(SevenNineFour));
        // The array is static and shared by all the cases, so a helper that wrote running totals
        // back into it would spoil later ones.
        Assert.Equal(new Vector2(9, 0), SevenNineFour[1]); // the caller's pairs are untouched
    }

    /// <summary>
    /// A lone entry of weight 1 is picked at roll 0.5, which leaves only the conversion to int to
    /// test. It cuts toward zero: -2.9 gives -2, where a floor would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void WeightedPickTruncatesTheValue(float value, int expected)
    {
        Rand.Source = new ScriptedRandom().Doubles(0.5);
        Assert.Equal(expected, Helper.RandomSystem(new[] { new Vector2(value, 1) }));
    }

    [Fact]
    public void WeightedPickWithoutWeightFallsBackToTheFirstAndAnEmptyListFails()
    {
        // Both weights are zero, so the roll is 0.7 × 0 = 0 and no running total exceeds it; the
        // first value, 5, is the fallback. An empty list has no first entry to fall back on, hence
        // the exception.
        Rand.Source = new ScriptedRandom().Doubles(0.7);
        Assert.Equal(5, Helper.RandomSystem(new List<Vector2> { new(5, 0), new(6, 0) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.RandomSystem(Array.Empty<Vector2>()));
    }

    /// <summary>
    /// Success means roll &lt;= rate, so a rate of 0 still succeeds on roll 0, and rate 50 accepts
    /// 50 but not 51.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(50, 50, true)]
    [InlineData(51, 50, false)]
    [InlineData(99, 99, true)]
    [InlineData(99, 98, false)]
    public void PercentRollIsInclusiveAtTheRate(int roll, int rate, bool expected)
    {
        // One scripted roll for each of the two calls below; both must judge it alike.
        var source = new ScriptedRandom().Ints(roll, roll);
        Rand.Source = source;
        Assert.Equal(expected, Helper.RandomResult_100Percent(rate));
        Assert.Equal(expected, Helper.RandomResult_1000(rate));
        // The outcomes alone can't tell the two helpers apart, since the rolls are scripted. The
        // recorded bounds do: the first call asks for 0 to 100, the second for 0 to 1000.
        Assert.Equal(new[] { (0, 100), (0, 1000) }, source.IntRanges);
    }

    [Fact]
    public void RandomPositionsLieBetweenTheRadii()
    {
        // A fixed seed makes the 200 samples repeatable; the 1e-4 margin below absorbs float
        // rounding in the lengths.
        Rand.Seed(1234);
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(Helper.GetRandomPos(2f, 5f).Length(), 2f - 1e-4f, 5f + 1e-4f);
            Assert.InRange(Helper.GetRandomPos3D(2f, 5f).Length(), 2f - 1e-4f, 5f + 1e-4f);
        }
        // With draws pinned to the ends of their range, 0.0 and then 1.0, the length must reach
        // the outer radius itself.
        Rand.Source = new ScriptedRandom().Doubles(0.0, 1.0);
        Assert.Equal(5f, Helper.GetRandomPos(2f, 5f).Length(), 4);
    }

    [Fact]
    public void ShuffleKeepsEveryElement()
    {
        var list = Enumerable.Range(0, 50).ToList();
        Helper.Shuffle(list);
        // Sorting undoes the shuffle, so a lost or doubled element shows up. Nothing here demands
        // that the order changed.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var single = new List<string> { "only" };
        Helper.Shuffle(single);
        Assert.Equal(new[] { "only" }, single);
    }

    [Fact]
    public void WaitsAreSharedPerDurationAndKind()
    {
        // A wait is cached by its duration, separately for scaled and real time, so equal
        // durations share an object only within one kind.
        Assert.Same(Helper.Wait(1.5f), Helper.Wait(1.5f));
        Assert.Same(Helper.WaitRealTime(1.5f), Helper.WaitRealTime(1.5f));
        Assert.NotSame(Helper.Wait(1.5f), Helper.Wait(2f));
        Assert.NotSame((object)Helper.Wait(1.5f), Helper.WaitRealTime(1.5f));
    }

    [Fact]
    public void SharedWaitServesTwoRoutinesAtOnce()
    {
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var done = new List<string>();
        runner.StartCoroutine(Utilss.delayCoroutine(() => done.Add("fresh wait"), 0.5f));
        // Both routines yield the same cached object, and each yields it twice, so they end after
        // 0.5 + 0.5 = 1 s. If the shared object held the progress of a wait, one routine would
        // disturb the other.
        runner.StartCoroutine(WaitTwice(Helper.Wait(0.5f), () => done.Add("cached")));
        runner.StartCoroutine(WaitTwice(Helper.Wait(0.5f), () => done.Add("cached again")));
        // At 0.6 s only the single wait is over; the next 0.5 s brings the total to 1.1 s, past
        // the double waits.
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "fresh wait" }, done);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "fresh wait", "cached", "cached again" }, done);

        static System.Collections.IEnumerator WaitTwice(WaitForSeconds wait, Action then)
        {
            yield return wait;
            yield return wait;
            then();
        }
    }

    [Fact]
    public void DelayRoutinesHonourTimeScaleAndEndOfFrame()
    {
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var done = new List<string>();
        // With scaled time stopped before the routines start, only the real-time and end-of-frame
        // ones can finish.
        Time.TimeScale = 0f;
        runner.StartCoroutine(Utilss.delayCoroutine(() => done.Add("scaled"), 0.2f));
        runner.StartCoroutine(Utilss.delayCoroutineOneSecond(() => done.Add("one second")));
        runner.StartCoroutine(Utilss.delayCoroutineRealtime(() => done.Add("realtime"), 0.2f));
        runner.StartCoroutine(Utilss.endFrameCoroutine(() => done.Add("end of frame " + Time.FrameCount)));
        // Read before the frame runs, while the lambda reads FrameCount when it is called. The
        // difference of one shows that the action ran within the very next frame.
        int frame = Time.FrameCount;
        host.Frame();
        Assert.Equal(new[] { "end of frame " + (frame + 1) }, done);

        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "end of frame " + (frame + 1), "realtime" }, done);

        Time.TimeScale = 1f;
        // Scaled waits resume from where they stood: 1.1 s covers both the 0.2 s and the
        // one-second delay, in that order.
        host.RunSeconds(1.1f);
        Assert.Equal(new[] { "end of frame " + (frame + 1), "realtime", "scaled", "one second" }, done);
    }

    [Fact]
    public void TransformWalkIsDepthFirstParentBeforeChildren()
    {
        // The walk leaves out the root itself, and a2x comes before b because a branch is finished
        // before its next sibling starts.
        var root = Tree("root", Tree("a", Tree("a1"), Tree("a2", Tree("a2x"))), Tree("b"));
        var names = Helper.GetAllTransforms(root.Transform).Select(t => t.SceneObject.Name);
        Assert.Equal(new[] { "a", "a1", "a2", "a2x", "b" }, names);
        Assert.Empty(Helper.GetAllTransforms(null));

        // Child 1 is the leaf b. Building appends descendants to the list passed in, without the
        // starting transform, so the list keeps just its one entry.
        var existing = new List<Transform> { root.Transform };
        Helper.BuildTransformList(existing, root.Transform.GetChild(1));
        Assert.Single(existing);
    }

    [Fact]
    public void LookRotationFacesFromAToB()
    {
        // The difference is (3, 0, 0), so the rotation must turn the forward axis, +Z, onto +X.
        Quaternion q = Helper.GetQuaternionFromDirection(new Vector3(1, 0, 1), new Vector3(4, 0, 1));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f, forward.ToString());
    }

    [Fact]
    public void DestroyChildrensEmptiesAtOnceAndDestroysAtTheEndOfTheFrame()
    {
        var root = Tree("root", Tree("a"), Tree("b"));
        // Taken before the call, because afterwards the root no longer leads to the child.
        var a = root.Transform.GetChild(0).SceneObject;
        root.Transform.DestroyChildrens();
        Assert.Equal(0, root.Transform.ChildCount);
        // The engine overloads equality with null: the variable keeps its reference throughout,
        // yet compares equal to null once the object is destroyed at the end of the frame.
        Assert.True(a != null);
        host.Frame();
        Assert.True(a == null);
        Assert.True(root != null);
    }

    /// <summary>
    /// A C# int shift uses the low five bits of its count, so layer 34 means 2 and -1 means 31. Bit
    /// 31 makes the mask negative, so the test for it must be "not zero" rather than "greater than
    /// zero".
    /// </summary>
    [Theory]
    [InlineData(0b0100, 2, true)]
    [InlineData(0b0100, 3, false)]
    [InlineData(0b0100, 34, true)]
    [InlineData(1 << 31, 31, true)]
    [InlineData(1 << 31, -1, true)]
    [InlineData(0, 0, false)]
    public void LayerInMaskTakesTheLayerModulo32(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.LayerInMask(layer));
    }

    [Fact]
    public void MyGetComponentToleratesMissingObjects()
    {
        var holder = new SceneObject("Holder");
        var host2 = holder.AddComponent<RoutineHost>();
        Assert.Same(host2, holder.MyGetComponent<RoutineHost>());
        // An extension method can be called on a null receiver, so the helper itself has to handle
        // null.
        Assert.Null(((SceneObject?)null).MyGetComponent<RoutineHost>());
        Assert.Null(new SceneObject("Empty").MyGetComponent<RoutineHost>());
        // The reference is still there but its object is destroyed, a case that must also give
        // null.
        EngineObject.DestroyImmediate(holder);
        Assert.Null(holder.MyGetComponent<RoutineHost>());
    }

    [Fact]
    public void CopyTransformsMatchesChildrenByIndexThenName()
    {
        // The first two children stand in opposite order in the two trees, so an index match fails
        // on the name and the search by name has to find the counterpart. The spine below hips
        // shows that the copy goes deeper than one level.
        var model = Tree("model", Tree("hips", Tree("spine")), Tree("head"), Tree("tail"));
        var copy = Tree("copy", Tree("head"), Tree("hips", Tree("spine")));
        model.Transform.LocalPosition = new Vector3(1, 2, 3);
        model.Transform.GetChild(0).LocalScale = new Vector3(2, 2, 2);
        model.Transform.GetChild(0).GetChild(0).LocalRotation = Mathx.Euler(0, 90, 0);
        model.Transform.GetChild(1).LocalPosition = new Vector3(0, 7, 0);

        Game.GlobalComponent.Utils.CopyTransforms(model.Transform, copy.Transform);

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Transform hips = copy.Transform.Find("hips")!;
        Assert.Equal(new Vector3(2, 2, 2), hips.LocalScale);
        Assert.Equal(90f, hips.GetChild(0).LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(0, 7, 0), copy.Transform.Find("head")!.LocalPosition);
        Assert.Equal(2, copy.Transform.ChildCount); // "tail" has no counterpart and is skipped
    }

    private static SceneObject Tree(string name, params SceneObject[] children)
    {
        var node = new SceneObject(name);
        // Children are attached in argument order, which becomes the index used by GetChild.
        foreach (var child in children)
            child.Transform.SetParent(node.Transform, false);
        return node;
    }

    /// <summary>
    /// Adds no behaviour of its own; it exists so that tests have a component to start coroutines
    /// on or look up.
    /// </summary>
    public sealed class RoutineHost : Behaviour { }
}
