/*
 * Exercises PoolManager through its whole cycle: filling a pool, taking copies, giving them back
 * at once or after a delay, and refilling on a timer. The constructor makes one awake pool and an
 * inactive "Crate" template that the tests share. Time moves only through Frames, one physics step
 * per frame, so the tests can name the exact step at which something happens. CountingInitable,
 * carried by the template and so by its copies, shows when Init and DeInit are called.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Core.Pool;

/// <summary>A pooled component that counts its resets.</summary>
public sealed class CountingInitable : Behaviour, IInitable
{
    public int Inits;
    public int DeInits;

    public void Init() => Inits++;

    public void DeInit() => DeInits++;
}

/// <summary>
/// The constructor runs before each test, so a test starts with a new pool and template. Its single
/// frame also fixes the phase of the refill timer, on which the step numbers in the tests depend.
/// </summary>
public class PoolManagerTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly SceneObject template;

    public PoolManagerTests()
    {
        // One frame is one physics step, so step counts are exact.
        host.FrameDelta = Time.FixedDeltaTime;
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        template = MakeTemplate("Crate");
        Frames(1); // the refill timer's first, empty run
    }

    /// <summary>
    /// Pools are found by the template's name, so the name given here is the key used later with
    /// GetConfig and VacantCount. The template is switched off so that it takes no part in the
    /// scene itself.
    /// </summary>
    private static SceneObject MakeTemplate(string name)
    {
        var t = new SceneObject(name);
        t.AddComponent<CountingInitable>();
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void APoolAskedForWhileItsSceneIsBuiltIsFilledWhenThePoolWakesAndTakesAfterwardsMakeNothing()
    {
        var builder = new SceneObject("Builder");
        // An inactive parent object keeps the added PoolManager from waking, which is the state
        // while a scene is still being built.
        builder.SetActive(false);
        var sleeping = builder.AddComponent<PoolManager>();
        var barrel = MakeTemplate("Barrel");
        sleeping.PrewarmPool(barrel, 5);
        // The request is only remembered so far; no pool exists until the object is activated.
        Assert.Null(sleeping.GetConfig("Barrel"));

        builder.SetActive(true);
        Assert.Equal(5, sleeping.VacantCount("Barrel"));
        // Awake, the pool fills at once; a pool of that name is left as it is.
        sleeping.PrewarmPool(template, 4);
        // A different template with a known name: the count stays at 5 instead of rising to 9 or
        // 14.
        sleeping.PrewarmPool(MakeTemplate("Barrel"), 9);
        Assert.Equal((4, 5), (sleeping.VacantCount("Crate"), sleeping.VacantCount("Barrel")));

        var taken = new List<SceneObject>();
        for (int i = 0; i < 5; i++) taken.Add(sleeping.GetFromPool(barrel));
        // Four crates and five barrels were made in advance, so taking all five barrels leaves the
        // total at 9.
        Assert.Equal(9, sleeping.TotalItemsCount);
    }

    [Fact]
    public void CopiesTakingABeforeReturnCallbackOnTheirFirstUseGrowNoTable()
    {
        int ran = 0;
        // One delegate is shared by all registrations; creating one per copy would allocate and
        // spoil the measurement.
        PoolEvent noted = _ => ran++;
        SceneObject[] Take(SceneObject prefab, int count)
        {
            var taken = new SceneObject[count];
            for (int i = 0; i < count; i++) taken[i] = pool.GetFromPool(prefab, Vector3.Zero, Quaternion.Identity);
            return taken;
        }
        void Register(SceneObject[] taken)
        {
            foreach (var o in taken) pool.AddBeforeReturnEvent(o, noted);
        }
        // Another pool runs the same steps first, so only the tables' room is measured.
        var warm = MakeTemplate("Warm");
        pool.InitPoolingPrefab(warm, 2);
        var warmTaken = Take(warm, 2);
        Register(warmTaken);
        foreach (var o in warmTaken) pool.ReturnToPool(o);

        pool.InitPoolingPrefab(template, 12);
        var crates = Take(template, 12);
        // Reads this thread's running total, so the difference covers only the Register call
        // between the two readings. Taking the copies and returning them stay outside it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Register(crates);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        foreach (var o in crates) pool.ReturnToPool(o);
        // 2 warm copies and 12 crates give 14 calls, which proves that the registrations measured
        // above really took effect.
        Assert.Equal(warmTaken.Length + crates.Length, ran);
    }

    [Fact]
    public void AWarmTakeAndGiveBackCycleAllocatesNothing()
    {
        // Four copies for three takes leave one vacant at the lowest point, so the pool is not
        // drained during a cycle.
        pool.InitPoolingPrefab(template, 4);
        var taken = new SceneObject[3];
        void Cycle()
        {
            for (int i = 0; i < taken.Length; i++) taken[i] = pool.GetFromPool(template, new Vector3(i, 0, 0), Quaternion.Identity);
            for (int i = 0; i < taken.Length; i++) pool.ReturnToPool(taken[i]);
        }
        Assert.Equal(0, Allocations.Least(Cycle, 20));
        // Still the four copies made in advance: the cycle reused them and no refill added more.
        Assert.Equal(4, pool.TotalItemsCount);
    }

    [Fact]
    public void FirstTakeMakesTwoAndQueuesNothingSecondTakeQueuesThreeMadeOnePer0_6s()
    {
        // A take from an unknown pool creates two copies, one handed out and one kept vacant.
        var a = pool.GetFromPool(template);
        Assert.Equal(2, pool.TotalItemsCount);
        Assert.Equal(1, pool.VacantCount("Crate"));
        Assert.Equal(0, pool.PendingFillRequests);

        // This take uses up the last vacant copy, and that is what queues a refill.
        pool.GetFromPool(template);
        Assert.Equal(0, pool.VacantCount("Crate"));
        Assert.Equal(1, pool.PendingFillRequests);

        var madeAt = new List<int>();
        for (int step = 1; step <= 120; step++)
        {
            int before = pool.VacantCount("Crate");
            Frames(1);
            // A rise in the vacant count marks the step at which a copy was made, since nothing is
            // returned during the loop.
            if (pool.VacantCount("Crate") > before) madeAt.Add(step);
        }
        // The timer last ran on the set-up step; it runs again every 30 steps (0.6 s).
        Assert.Equal(new[] { 30, 60, 90 }, madeAt);
        // Two copies from the first take plus the three from the single refill request.
        Assert.Equal(5, pool.TotalItemsCount);
        Assert.Equal(0, pool.PendingFillRequests);
        Assert.NotNull(a);
    }

    [Fact]
    public void CopiesAreParkedUnderTheHolderAndTakenAtThePoseAtTheRootWithInitAndDeInit()
    {
        pool.InitPoolingPrefab(template, 2);
        // The holder is a child of the pool, named after the template with "_Pool" added.
        var holder = pool.Transform.Find("Crate_Pool");
        Assert.NotNull(holder);
        Assert.Equal(2, holder!.ChildCount);
        for (int i = 0; i < 2; i++)
        {
            var parked = holder.GetChild(i).SceneObject;
            Assert.False(parked.ActiveSelf);
            Assert.Equal(Vector3.Zero, parked.Transform.Position);
        }
        var lastParked = holder.GetChild(1).SceneObject;

        var copy = pool.GetFromPool(template, new Vector3(5, 1, 2), Mathx.Euler(0, 90, 0));
        Assert.Same(lastParked, copy); // last parked, first taken
        Assert.Null(copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 1, 2), copy.Transform.Position);
        Assert.Contains("(Clone)", copy.Name);
        var counter = copy.GetComponent<CountingInitable>()!;
        // One Init and no DeInit: making and parking the copy called neither, only the take did.
        Assert.Equal((1, 0), (counter.Inits, counter.DeInits));
        Assert.Same(template, pool.PrefabOf(copy));
        // The first count covers the whole manager, the next one only the "Crate" pool; with one
        // copy out they agree.
        Assert.Equal(1, pool.ItemInUseCount);
        Assert.Equal(1, pool.GetConfig("Crate")!.ItemsInUse);

        Assert.True(pool.ReturnToPool(copy));
        Assert.Equal((1, 1), (counter.Inits, counter.DeInits));
        Assert.False(copy.ActiveSelf);
        Assert.Same(holder, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(0, pool.ItemInUseCount);
        // The link from copy to template lasts only while the copy is in use.
        Assert.Null(pool.PrefabOf(copy));
    }

    [Fact]
    public void TwoTemplatesOfOneNameShareTheFirstOnesPool()
    {
        var first = pool.GetFromPool(template);
        var other = MakeTemplate("Crate");
        var second = pool.GetFromPool(other);
        // The second template is never copied: the name "Crate" already leads to the first one, so
        // both takes draw on it.
        Assert.Same(template, pool.PrefabOf(second));
        Assert.Same(template, pool.GetConfig(other)!.Prefab);
        Assert.Equal(2, pool.GetConfig("Crate")!.ItemsInUse);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void ReturningNothingAForeignObjectOrACopyTwice()
    {
        var copy = pool.GetFromPool(template);
        var foreign = new SceneObject("Stranger");
        // The cast picks the SceneObject overload, because a bare null would not say which one is
        // meant.
        Assert.False(pool.ReturnToPool((SceneObject?)null));
        Assert.False(pool.ReturnToPool(foreign));
        Assert.True(pool.ReturnToPool(copy));
        int vacant = pool.VacantCount("Crate");
        // A second return answers true, since the copy is where it should be, but must neither
        // park it again nor lower the in-use counts below 0.
        Assert.True(pool.ReturnToPool(copy)); // parked already
        Assert.Equal(vacant, pool.VacantCount("Crate"));
        Assert.Equal(0, pool.ItemInUseCount);
        Assert.Equal(0, pool.GetConfig(template)!.ItemsInUse);
    }

    [Fact]
    public void FailuresRaiseTheirTexts()
    {
        var e1 = Assert.Throws<InvalidOperationException>(() => pool.GetFromPoolNotInitable("Ghost", Vector3.Zero, Quaternion.Identity));
        Assert.Equal("No such pool named Ghost", e1.Message);

        var copy = pool.GetFromPool(template);
        // A copy in use cannot serve as a template for another pool.
        var e2 = Assert.Throws<InvalidOperationException>(() => pool.GetFromPool(copy));
        Assert.Equal("Prefab based objects are only allowed", e2.Message);

        // Destroying the pool must come last, as the calls above still need it.
        DestroyImmediate(pool.SceneObject);
        var e3 = Assert.Throws<InvalidOperationException>(() => PoolManager.Instance);
        Assert.Equal("PoolManager is not initialized", e3.Message);
    }

    private static void DestroyImmediate(SceneObject o) => EngineObject.DestroyImmediate(o);

    [Fact]
    public void TakingBeyondTheLimitWarnsAndSaysThePoolIsExhausted()
    {
        using var log = new LogCapture();
        // A pool may hold 100 copies, and none is given back here, so the next take has nothing to
        // reuse and no room to make more.
        for (int i = 0; i < 100; i++) pool.GetFromPool(template);
        Assert.Equal(100, pool.GetConfig(template)!.ItemsInUse);

        var e = Assert.Throws<InvalidOperationException>(() => pool.GetFromPool(template));
        Assert.Contains("exhausted", e.Message);
        Assert.Contains("Crate", e.Message);
        // An exhausted pool must not be reported as an unknown one, which would send the reader
        // looking for a wrong name.
        Assert.DoesNotContain("No such pool", e.Message);
        Assert.Equal(1, log.Count(LogLevel.Warning, "PoolManager: pool, named Crate exceed maximum object count 100"));
        Assert.Equal(100, pool.TotalItemsCount);
    }

    [Fact]
    public void APoolAtItsLimitDoesNotHoldUpTheRefillsOfOthers()
    {
        // Fill "Crate" to its limit so its pending refill can never make anything.
        for (int i = 0; i < 100; i++) pool.GetFromPool(template);
        Assert.True(pool.PendingFillRequests > 0);
        var barrel = MakeTemplate("Barrel");
        pool.GetFromPool(barrel);
        pool.GetFromPool(barrel);
        Assert.Equal(0, pool.VacantCount("Barrel"));

        using var log = new LogCapture();
        // The first timer run must serve "Barrel" although the full pool's request came earlier.
        Frames(30);
        Assert.Equal(1, pool.VacantCount("Barrel"));
        Frames(60);
        // Two further runs, 30 steps apart, bring the remaining two of the three copies.
        Assert.Equal(3, pool.VacantCount("Barrel"));
        // The request of the full pool is gone as well; left in the queue, it would come up again
        // at each timer run.
        Assert.Equal(0, pool.PendingFillRequests);
    }

    [Fact]
    public void BeforeReturnCallbacksRunNewestFirstOncePerUseAndAFailureDoesNotStopTheOthers()
    {
        var copy = pool.GetFromPool(template);
        var order = new List<string>();
        PoolEvent first = _ => order.Add("first");
        PoolEvent failing = _ => throw new InvalidOperationException("boom");
        PoolEvent last = o => order.Add("last:" + o.Name);
        Assert.True(pool.AddBeforeReturnEvent(copy, first));
        Assert.True(pool.AddBeforeReturnEvent(copy, first)); // not added twice
        Assert.True(pool.AddBeforeReturnEvent(copy, failing));
        Assert.True(pool.AddBeforeReturnEvent(copy, last));

        using var log = new LogCapture();
        Assert.True(pool.ReturnToPool(copy));
        // Newest first means last, failing, first. The oldest still runs after the exception, and
        // only once although it was added twice.
        Assert.Equal(new[] { "last:" + copy.Name, "first" }, order);
        Assert.Equal(1, log.Count(LogLevel.Error, "boom\n"));
        Assert.False(copy.ActiveSelf);

        Assert.False(pool.AddBeforeReturnEvent(copy, first)); // not in use
        Assert.False(pool.AddBeforeReturnEvent((SceneObject?)null, first));

        // The last copy parked is the first taken, so this is the same object in a new use, and
        // old callbacks would show up here.
        var again = pool.GetFromPool(template);
        Assert.Same(copy, again);
        order.Clear();
        pool.ReturnToPool(again);
        Assert.Empty(order); // the callbacks held for one use only
    }

    [Fact]
    public void ACallbackThatGivesTheObjectBackItselfDoesNotReturnItTwice()
    {
        var copy = pool.GetFromPool(template);
        int calls = 0;
        // The inner return runs while the outer one is still calling callbacks, so without a guard
        // it would call this lambda again or park the copy twice.
        pool.AddBeforeReturnEvent(copy, o => { calls++; pool.ReturnToPool(o); });
        Assert.True(pool.ReturnToPool(copy));
        Assert.Equal(1, calls);
        Assert.Equal(0, pool.ItemInUseCount);
        // The first take made two copies, so 2 means both are vacant and neither is counted twice.
        Assert.Equal(2, pool.VacantCount("Crate"));
        Assert.Equal(1, copy.GetComponent<CountingInitable>()!.DeInits);
    }

    [Fact]
    public void DelayedReturnActsOnlyOnTheUseItWasAskedFor()
    {
        var copy = pool.GetFromPool(template);
        Assert.True(pool.ReturnToPoolWithDelay(copy, 1f));
        // A physics step is 0.02 s, so the delay of 1 s ends near step 50; 49 steps stay just
        // short of it and 51 are past it.
        Frames(49);
        Assert.True(pool.IsInUse(copy));
        Frames(2);
        Assert.False(pool.IsInUse(copy));
        Assert.False(pool.ReturnToPoolWithDelay(copy, 1f)); // not in use

        var second = pool.GetFromPool(template);
        Assert.Same(copy, second);
        // This delayed return is overtaken by the direct one below. When its time comes, the
        // object is in use again for another purpose, so matching by object alone would take it
        // from its new user.
        Assert.True(pool.ReturnToPoolWithDelay(second, 1f));
        pool.ReturnToPool(second);
        var third = pool.GetFromPool(template);
        Assert.Same(copy, third); // the same object, a new use
        // 70 steps are 1.4 s, well past the time of the outdated request.
        Frames(70);
        Assert.True(pool.IsInUse(third));
    }

    [Fact]
    public void GetItemInUseFillsUpToTheArrayLengthInTakingOrder()
    {
        var taken = new List<SceneObject>();
        for (int i = 0; i < 25; i++) taken.Add(pool.GetFromPool(template));
        // The 26th object in use has no CountingInitable, so it must be skipped: the large array
        // below gets 25 entries, not 26.
        pool.GetFromPool(new SceneObject("Plain")); // carries no counter
        var array = new CountingInitable[10];
        Assert.Equal(10, pool.GetItemInUse(array));
        // With less room than copies, the array gets the ones taken longest ago.
        for (int i = 0; i < 10; i++) Assert.Same(taken[i], array[i].SceneObject);
        Assert.Equal(25, pool.GetItemInUse(new CountingInitable[40]));
    }

    [Fact]
    public void GenericFormsReturnTheCopysComponentAndPrefabsGetOneTemplate()
    {
        var counter = template.GetComponent<CountingInitable>()!;
        // Passing a component pools the object that carries it and returns the matching component
        // of the copy.
        var c1 = pool.GetFromPool(counter);
        Assert.NotSame(counter, c1);
        Assert.Same(pool.PrefabOf(c1.SceneObject), template);
        var c2 = pool.GetFromPool<CountingInitable>(template);
        Assert.NotSame(c1, c2);

        int built = 0;
        // The factory counts its runs: both takes must share one built template, or a Prefab would
        // get a new pool with every take.
        var prefab = new Prefab("Cone", () => { built++; return new SceneObject("Cone"); });
        var p1 = pool.GetFromPool(prefab);
        var p2 = pool.GetFromPool(prefab);
        Assert.Same(pool.PrefabOf(p1), pool.PrefabOf(p2));
        Assert.Equal(1, built);
        Assert.Equal("Cone", pool.PrefabOf(p1)!.Name);
    }

    [Fact]
    public void DebugReportListsTheCopiesInUseEveryTenSeconds()
    {
        pool.IsDebug = true;
        GameManager.ShowDebugs = true;
        try
        {
            using var log = new LogCapture();
            pool.GetFromPool(template);
            pool.GetFromPool(template);
            // 500 steps of 0.02 s are 10 s, enough for exactly one report, which Single then
            // demands.
            Frames(500);
            Assert.Equal(2, pool.DebugArray.Length);
            var report = log.Lines.Single(m => m.Text.Contains("Crate(Clone)")).Text;
            // The report has one line per copy in use; empty entries are dropped so that a closing
            // line break does not count.
            Assert.Equal(2, report.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        }
        finally
        {
            // The switch is static and would otherwise stay on for later tests, even when an
            // assertion above fails.
            GameManager.ShowDebugs = false;
        }
    }
}
