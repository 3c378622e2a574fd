/*
 * Checks the shared update list through which one manager moves many units. Units and manager
 * point to the same UpdateContainer asset: units enter it, and the manager goes through it each
 * frame to move those that are enabled. Tests read m_Details directly to see membership, then
 * compare positions with velocity times delta time.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Runtime;

public sealed class UpdateLoopTests : EngineTest
{
    private readonly UpdateContainer container = DataAssets.Create<UpdateContainer>("Units");

    private SimpleUnit Unit(string name, double x, double y, double z)
    {
        // The unit's velocity is a point of the unit ball (forced here) times 10.
        Rand.Source = new ScriptedRandom().Doubles(x, y, z, x, y, z);
        var unit = new SceneObject(name).AddComponent<SimpleUnit>();
        unit.m_Container = container;
        return unit;
    }

    [Fact]
    public void ManagerMovesEveryEnabledUnitByItsVelocity()
    {
        var manager = new SceneObject("UpdateManager").AddComponent<UpdateManager>();
        manager.m_container = container;
        var moving = Unit("Moving", 0.75, 0.5, 0.25);
        var parked = Unit("Parked", 0.75, 0.5, 0.25);
        parked.Enabled = false;

        // Both units are listed before any frame has run, the disabled one too: Enabled decides
        // UpdateMe, not membership.
        Assert.Equal(2, container.m_Details!.Count);
        // The lower bound makes sure there is a movement to measure; 10 is the unit ball's radius
        // times the factor.
        Assert.InRange(moving.velocity.Length(), 0.001f, 10f);
        Assert.True(moving.UpdateMe);
        Assert.False(parked.UpdateMe);

        Vector3 velocity = moving.velocity;
        host.Frame();
        // Read after the frame, so that DeltaTime is that of the frame which moved the unit.
        Vector3 expected = velocity * Time.DeltaTime;
        Assert.True(Vector3.Distance(expected, moving.Transform.Position) < 1e-4f, $"{moving.Transform.Position} vs {expected}");
        Assert.Equal(Vector3.Zero, parked.Transform.Position);
    }

    [Fact]
    public void UnitsJoinOnceAndLeaveWhenDestroyed()
    {
        var unit = Unit("U", 0.5, 0.5, 0.5);
        // The helper has already put the unit in, so this second Add must leave a single entry.
        container.Add(unit);
        Assert.Single(container.m_Details!);

        EngineObject.Destroy(unit.SceneObject);
        host.Frame();
        Assert.Empty(container.m_Details!);
        container.Remove(unit); // not listed: harmless
    }

    [Fact]
    public void DirectStepMovesByVelocityTimesScaleTimesDelta()
    {
        var unit = Unit("U", 0.5, 0.5, 0.5);
        unit.velocity = new Vector3(1, 2, 3);
        // Half times two is 1, so the unit moves by exactly its velocity, and the floats can be
        // compared without a tolerance.
        unit.DoUpdate(0.5f, 2f);
        Assert.Equal(new Vector3(1, 2, 3), unit.Transform.Position);
    }

    [Fact]
    public void ContainerDropsItsListWhenDisabled()
    {
        var log = new List<string>();
        // Held in a variable so the same delegate can be removed in the finally block; the event
        // is static and would otherwise keep it after the test.
        Action<LogLevel, string> capture = (_, text) => log.Add(text);
        Unit("U", 0.5, 0.5, 0.5);
        Debug.MessageLogged += capture;
        try { DataAssets.Destroy(container); }
        finally { Debug.MessageLogged -= capture; }
        // The list itself is gone, unlike after the last unit leaves, when it is empty but
        // present.
        Assert.Null(container.m_Details);
        Assert.Contains("ddd", log);
    }
}
