using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Rigs;
using Game.DebugTools;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>The hero in "GameMode": where it starts, its bars, F6's box knocking it over, and F8 bringing it back.</summary>
public class GameModeHeroBodyTests : EngineTest
{
    private Game.Character.Player LoadGameMode()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        return PlayerManager.instance!.Player!;
    }

    [Fact]
    public void The_hero_starts_on_the_pavement_under_the_camera_with_its_health_and_stamina_bars_top_left()
    {
        var hero = LoadGameMode();
        Assert.Same(SceneObject.Find(HeroBody.Name)!.GetComponent<Game.Character.Player>(), hero);
        Assert.Null(SceneObject.Find("StandInBody"));
        Assert.True(hero.SceneObject.CompareTag("Player"));
        Assert.Same(hero.Transform, CameraManager.Instance!.CameraTarget);
        Assert.True(hero.animController!.AnimOnGround, "the hero does not stand");
        Assert.True(hero.animController.EnableClimbWalls && hero.animController.EnableClimbOverObstacles && hero.animController.UseSuperFly);

        foreach (var (stat, name) in new[] { (hero.Health, "HealthBar"), (hero.stats.stamina, "StaminaBar") })
        {
            var bar = Assert.IsType<StatBar>(stat.StatDisplay);
            Assert.Equal(name, bar.SceneObject.Name);
            var rect = bar.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
            Assert.Equal(new Vector2(0f, 1f), rect.AnchorMin);
            Assert.Equal(1f, bar.Slider!.Value, 3);
        }
        Assert.Contains(DebugPanel.Actions, a => a.Binding == DebugResurrect.Binding && a.Key == KeyCode.F8);
        // A first launch started straight in the city says once that it has no saved loadout.
        Assert.Empty(Problems.Where(p => p != Game.Shop.PlayerStoreProfile.NoSavedLoadoutMessage));
    }

    [Fact]
    public void The_thrown_box_knocks_the_hero_down_the_camera_watches_the_ragdoll_and_the_hero_gets_up_where_it_rests()
    {
        var hero = LoadGameMode();
        var cameras = CameraManager.Instance!;
        var stood = hero.Transform.Position;

        var cam = Engine.Camera.Main!.Transform;
        var target = stood + Vector3.UnitY * 1.2f;
        cam.Position = target - hero.Transform.Forward * 6f;
        cam.LookAt(target);
        // Slower and lighter than the panel's box: that one ploughs on into the lying body, and each bone it
        // meets takes a blow of its own, which together kill.
        var thrower = cam.GetComponent<DebugBoxThrower>()!;
        // Aimed at the hero on purpose: the panel's throw starts past him.
        thrower.ThrowPast = null;
        thrower.Mass = 20f;
        thrower.Speed = 15f;
        thrower.Throw();
        int frames = 0;
        while (hero.CurrentRagdoll == null && frames++ < 60) Frames(1);
        Assert.NotNull(hero.CurrentRagdoll);
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.Equal(DamageType.Collision, hero.LastDamageType);
        Assert.Same(hero.GetRagdollHips(), cameras.CameraTarget);
        float health = hero.Health.Current;
        Assert.True(health < 100f, $"health {health}");

        var hips = hero.CurrentRagdoll!.Transform.Find("metarig/hips")!;
        var rested = hips.Position;
        frames = 0;
        while (hero.CurrentRagdoll != null && frames++ < 900)
        {
            rested = hips.Position;
            Frames(1);
        }
        Assert.Null(hero.CurrentRagdoll);
        Assert.True(hero.SceneObject.ActiveSelf);
        var now = hero.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(rested.X, 0f, rested.Z), new Vector3(now.X, 0f, now.Z)) < 0.1f, $"stood up at {now}, the hips lay at {rested}");
        Assert.True(Vector3.Distance(now, stood) > 1f, $"the box moved it only from {stood} to {now}");
        // Knocks the lying body took (its head on the ground, say) count; a few seconds of regeneration too.
        Assert.InRange(hero.Health.Current, health - 20f, health + 20f);
        Assert.Same(hero.Transform, cameras.CameraTarget);
        Assert.Same(cameras.ActivateModeOnStart, cameras.GetCurrentCameraMode());
    }

    [Fact]
    public void F8_brings_back_a_dead_hero_at_full_health_and_does_nothing_to_a_living_one()
    {
        var hero = LoadGameMode();
        GameManager.ShowDebugs = true;
        hero.Health.Set(40f);
        Tap(KeyCode.F8);
        Assert.False(hero.Dead);
        Assert.InRange(hero.Health.Current, 40f, 41f);

        hero.Die();
        Assert.True(hero.Dead);
        Tap(KeyCode.F8);
        Assert.False(hero.Dead);
        Assert.Equal(hero.Health.Max, hero.Health.Current);
    }
}
