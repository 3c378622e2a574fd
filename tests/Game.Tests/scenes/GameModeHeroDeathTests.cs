/*
 * Kills the hero by a direct call in the loaded game scene, then resurrects him, checking ragdoll,
 * camera, registry and stats after each step. References taken before the death are compared again
 * afterwards, so the same hero object has to come back, not a replacement. Frames run after Die
 * and after Resurrect before anything is checked.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;
using ModeType = Game.Character.Modes2.Type;

namespace Game.Tests.Scenes;

/// <summary>The hero dying in "GameMode" and coming back.</summary>
public class GameModeHeroDeathTests : EngineTest
{
    [Fact]
    public void The_hero_dies_into_its_ragdoll_under_the_death_camera_uncounted_and_comes_back_whole()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        var hero = (Game.Character.Player)PlayerManager.instance!.Player!;
        Assert.NotNull(hero.SceneObject.GetComponent<DontGoThroughThings>());
        Assert.NotNull(hero.SceneObject.GetComponent<PlayerSurfaceSensor>());
        var reach = hero.GetComponentInChildren<CharacterSensor>()!;
        Assert.True(reach.SceneObject.GetComponent<Engine.Physics.SphereCollider>()!.IsTrigger);
        var sensor = hero.SceneObject.GetComponent<PlayerSurfaceSensor>()!;
        var respawn = Game.Character.CharacterController.PlayerDieManager.instance!.PlayerResurrectEvent;
        Assert.Same(sensor, respawn?.Target);
        var cameras = CameraManager.Instance!;
        cameras.SetCameraTarget(hero.Transform);
        bool diedRaised = false;
        hero.DiedEvent += () => diedRaised = true;
        // Drained to 10 so that full stamina after Resurrect shows a refill, not an untouched
        // starting value.
        hero.stats.stamina.Setup(10f, hero.stats.stamina.Max);

        hero.Die();
        Frames(5);

        Assert.True(hero.Dead);
        var ragdoll = hero.CurrentRagdoll;
        Assert.NotNull(ragdoll);
        Assert.True(ragdoll!.ActiveSelf);
        // A ragdoll with a waker gets up again, as after a knock-down; a dead hero's must lie
        // until Resurrect.
        Assert.Null(ragdoll.GetComponentInChildren<RagdollWakeUper>());
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.False(PoolManager.InstanceExists && hero.Transform.IsChildOf(PoolManager.Instance.Transform), "the hero was put in the pool");
        Assert.Equal(ModeType.Dead, cameras.currMode!.Type);
        Assert.True(cameras.CameraTarget!.IsChildOf(ragdoll.Transform));
        // The hero's death stays out of the registry of kills and, as the flag below shows, does
        // not raise DiedEvent either.
        Assert.False(EntityManager.Instance.EntityWasKilled(hero), "the hero's death reached the registry");
        Assert.False(diedRaised);

        hero.Resurrect(true);
        Frames(5);

        Assert.False(hero.Dead);
        Assert.True(hero.SceneObject.ActiveSelf);
        Assert.True(reach.SceneObject.ActiveInHierarchy);
        Assert.Null(hero.CurrentRagdoll);
        // CurrentRagdoll is already cleared here, so the reference kept from the death is what
        // shows the old ragdoll was switched off.
        Assert.False(ragdoll.ActiveSelf);
        Assert.Equal(hero.Health.Max, hero.Health.Current);
        Assert.Equal(hero.stats.stamina.Max, hero.stats.stamina.Current);
        Assert.Same(hero.Transform, cameras.CameraTarget);
        Assert.NotEqual(ModeType.Dead, cameras.currMode!.Type);
    }
}
