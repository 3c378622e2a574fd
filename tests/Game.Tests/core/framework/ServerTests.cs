/*
 * Checks the event hub and the events it hands out: Server.Get keeps one shared instance per event
 * class, and a BaseEvent runs its handlers in the order they were added. The hub's state outlives
 * a single test, so the hub tests that need a fresh start use event classes of their own. The
 * remaining tests construct events directly and share nothing. They record calls in a list and
 * compare it with the expected sequence.
 */
using Corvel.Framework;

namespace Game.Tests.Core.Framework;

public class ServerTests
{
    // Event classes private to these tests, so the process-wide hub starts empty for each of them.
    private sealed class NeverUsedEvent : BaseEvent<int> { }
    private sealed class DispatchedBeforeListenersEvent : BaseEvent<string> { }

    /// <summary>
    /// Named methods on an instance give delegates that compare equal by receiver and method, which
    /// removal depends on; writing the same lambda a second time gives no such guarantee.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
        public void Take(int n) => Calls.Add("int " + n);
    }

    [Fact]
    public void GetMakesOneInstancePerClassAndHadListenerTellsWhetherItExists()
    {
        // Has to come before the first Get in this test, because Get creates the instance and
        // HadListener reports that existence even with zero listeners.
        Assert.False(Server.HadListener<NeverUsedEvent>());
        var first = Server.Get<NeverUsedEvent>();
        Assert.True(Server.HadListener<NeverUsedEvent>());
        Assert.Equal(0, first.ListenerCount);
        Assert.Same(first, Server.Get<NeverUsedEvent>());
        Assert.Same(Server.Get<OnBulletTankChanged>(), Server.Get<OnBulletTankChanged>());
        Assert.NotSame((object)Server.Get<OnBulletTankChanged>(), Server.Get<OnBulletHelicopterChanged>());
    }

    [Fact]
    public void DispatchBeforeAnyListenerMakesTheInstanceAndDoesNothingElse()
    {
        // Get creates the instance on the way to Dispatch, so HadListener turns true although
        // nobody listens.
        Server.Get<DispatchedBeforeListenersEvent>().Dispatch("spin");
        Assert.True(Server.HadListener<DispatchedBeforeListenersEvent>());
        Assert.Equal(0, Server.Get<DispatchedBeforeListenersEvent>().ListenerCount);
    }

    [Fact]
    public void HandlerAddedTwiceRunsTwiceAndOneRemovalLeavesOne()
    {
        var ev = new BaseEvent<int>();
        var r = new Recorder();
        ev.AddListener(r.Take);
        // Adding does not merge equal handlers: two entries make Dispatch(3) record twice, and
        // taking one away leaves Dispatch(4) recording once.
        ev.AddListener(r.Take);
        ev.Dispatch(3);
        Assert.Equal(new[] { "int 3", "int 3" }, r.Calls);

        ev.RemoveListener(r.Take);
        r.Calls.Clear();
        ev.Dispatch(4);
        Assert.Equal(new[] { "int 4" }, r.Calls);
    }

    [Fact]
    public void RemovalUsesReceiverAndMethodAndTakesTheMostRecentEqualHandler()
    {
        var ev = new BaseEvent();
        var r = new Recorder();
        var other = new Recorder();
        ev.AddListener(r.A);
        ev.AddListener(r.B);
        ev.AddListener(r.A);
        ev.AddListener(other.A);

        Action freshlyBuilt = r.A; // a new delegate object, equal by receiver and method
        ev.RemoveListener(freshlyBuilt);
        ev.RemoveListener(r.C);    // never added: ignored
        ev.Dispatch();

        // The later r.A went; the earlier one keeps its place before r.B; other.A is a different receiver.
        Assert.Equal(new[] { "A", "B" }, r.Calls);
        Assert.Equal(new[] { "A" }, other.Calls);
    }

    [Fact]
    public void ChangesDuringADispatchTakeEffectFromTheNextOne()
    {
        var ev = new BaseEvent();
        var calls = new List<string>();
        // Declared before the lambda so that its body can name the variable; it is read only when
        // the handler runs, after the assignment.
        Action? self = null;
        Action late = () => calls.Add("late");
        self = () =>
        {
            calls.Add("self");
            ev.RemoveListener(self!);
            ev.AddListener(late);
        };
        Action after = () => calls.Add("after");
        ev.AddListener(self);
        ev.AddListener(after);

        // The handlers present at the start decide this round: self removes itself and adds late,
        // yet after still runs and late does not. The second round then has after followed by
        // late.
        ev.Dispatch();
        Assert.Equal(new[] { "self", "after" }, calls);

        calls.Clear();
        ev.Dispatch();
        Assert.Equal(new[] { "after", "late" }, calls);
    }

    [Fact]
    public void AFailingHandlerEndsTheDispatchAndReachesTheDispatcher()
    {
        var ev = new BaseEvent<string>();
        var calls = new List<string>();
        ev.AddListener(s => calls.Add("first " + s));
        // Dispatch lets this exception through unwrapped, so the third handler is not reached,
        // while what the first one did stays done.
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(s => calls.Add("third " + s));

        var error = Assert.Throws<InvalidOperationException>(() => ev.Dispatch("x"));
        Assert.Equal("boom", error.Message);
        Assert.Equal(new[] { "first x" }, calls);
    }

    [Fact]
    public void EveryArityHandsItsArgumentsInOrder()
    {
        var seen = new List<string>();
        var e0 = new BaseEvent();
        var e1 = new BaseEvent<int>();
        var e2 = new SkillEvent();
        var e3 = new BaseEvent<int, string, bool>();
        var e4 = new BaseEvent<int, string, bool, double>();
        e0.AddListener(() => seen.Add("0"));
        e1.AddListener(t => seen.Add($"1:{t}"));
        e2.AddListener((t, u) => seen.Add($"2:{t},{u}"));
        e3.AddListener((t, u, v) => seen.Add($"3:{t},{u},{v}"));
        // The invariant culture keeps 2.5 written with a point on machines whose locale uses a
        // comma.
        e4.AddListener((t, u, v, x) => seen.Add($"4:{t},{u},{v},{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));

        e0.Dispatch();
        e1.Dispatch(7);
        e2.Dispatch(SkillType.Skill_2_Lightning, 3);
        e3.Dispatch(1, "b", true);
        e4.Dispatch(1, "b", false, 2.5);

        Assert.Equal(new[] { "0", "1:7", "2:Skill_2_Lightning,3", "3:1,b,True", "4:1,b,False,2.5" }, seen);
    }
}
