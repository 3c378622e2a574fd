/*
 * Checks how often EntityManager lets a disturber raise an area alarm, by recording each
 * OverallAlarmRaised event and comparing the list with the calls made. The limit is kept per
 * disturber, and a return to the pool clears it. Frames of 0.1 s move the clock between calls.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Entities;

public sealed class OverallAlarmTests : EngineTest
{
    /// <summary>
    /// Entries keep the order of the events; the position is left out because the tests do not
    /// compare it.
    /// </summary>
    private readonly List<(HitEntity Disturber, HitEntity? Victim, float Range)> raised = new();

    public OverallAlarmTests()
    {
        host.FrameDelta = 0.1f;
        EntityManager.Instance.OverallAlarmRaised += (d, v, _, r) => raised.Add((d, v, r));
    }

    [Fact]
    public void OneDisturberRaisesAtMostOneAreaAlarmEveryTwoSeconds()
    {
        var shooter = new SceneObject("Shooter").AddComponent<HitEntity>();
        var other = new SceneObject("Other").AddComponent<HitEntity>();
        var victim = new SceneObject("Victim").AddComponent<HitEntity>();
        var alarms = EntityManager.Instance;

        alarms.OverallAlarm(shooter, victim, Vector3.Zero, 20f);
        alarms.OverallAlarm(shooter, victim, Vector3.Zero, 20f);
        alarms.OverallAlarm(other, null, Vector3.Zero, 20f);
        // Without a disturber nothing is raised, which leaves two events: one for Shooter and one
        // for Other.
        alarms.OverallAlarm(null, victim, Vector3.Zero, 20f);
        Frames(15); // 1.5 s
        alarms.OverallAlarm(shooter, victim, Vector3.Zero, 20f);
        Assert.Equal(2, raised.Count);
        // The clock stands at 2.1 s. The refused call at 1.5 s must not have restarted the wait,
        // or this one would be refused too.
        Frames(6); // past 2 s since the first
        alarms.OverallAlarm(shooter, null, Vector3.One, 20f);

        Assert.Equal(new[] { (shooter, (HitEntity?)victim, 20f), (other, null, 20f), (shooter, null, 20f) }, raised);
    }

    [Fact]
    public void APooledDisturberReturnedToThePoolStartsAfresh()
    {
        var pool = new SceneObject("Pool").AddComponent<PoolManager>();
        var template = new SceneObject("Gunman");
        template.AddComponent<HitEntity>();
        template.SetActive(false);
        var gunman = pool.GetFromPool(template).GetComponent<HitEntity>()!;

        EntityManager.Instance.OverallAlarm(gunman, null, Vector3.Zero, 20f);
        pool.ReturnToPool(gunman.SceneObject);
        var again = pool.GetFromPool(template).GetComponent<HitEntity>()!;
        // The pool hands back the same instance and no frame has passed, so only the return can
        // have lifted the two-second limit.
        Assert.Same(gunman, again);
        EntityManager.Instance.OverallAlarm(again, null, Vector3.Zero, 20f);

        Assert.Equal(2, raised.Count);
    }
}
