using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Rigs;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>The hero's body in "GameMode": where it stands, and F6's box knocking it over.</summary>
public class GameModeHeroBodyTests : EngineTest
{
    private Human LoadGameMode()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        return SceneObject.Find(HeroBody.Name)!.GetComponent<Human>()!;
    }

    [Fact]
    public void The_thrown_box_knocks_the_hero_s_body_down_and_it_gets_up_where_it_rests()
    {
        var body = LoadGameMode();
        var standIn = SceneObject.Find("StandInBody")!;
        // The camera still follows the stand-in; the body stands a few steps on, on the pavement.
        Assert.Same(standIn.Transform, CameraManager.Instance!.CameraTarget);
        float away = Vector3.Distance(body.Transform.Position, standIn.Transform.Position);
        Assert.InRange(away, 3f, 8f);
        Assert.Same(body, PlayerManager.instance!.Player);
        Assert.Contains(Game.DebugTools.DebugPanel.Actions, a => a.Binding == HeroBodyDebugDriver.Binding);
        var stood = body.Transform.Position;
        var bar = body.GetComponentInChildren<WorldStatBar>()!;
        Assert.Same(bar, body.Health.StatDisplay);
        Assert.False(bar.isSetActive, "an unhurt body shows no bar");

        var cam = Engine.Camera.Main!.Transform;
        var target = stood + Vector3.UnitY * 1.2f;
        cam.Position = target + Vector3.Normalize(standIn.Transform.Position - stood) * 6f;
        cam.LookAt(target);
        cam.GetComponent<DebugBoxThrower>()!.Throw();
        int frames = 0;
        while (body.CurrentRagdoll == null && frames++ < 60) Frames(1);
        Assert.NotNull(body.CurrentRagdoll);
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(DamageType.Collision, body.LastDamageType);
        float health = body.Health.Current;
        Assert.True(health < 100f, $"health {health}");

        var hips = body.CurrentRagdoll!.Transform.Find("metarig/hips")!;
        var rested = hips.Position;
        frames = 0;
        while (body.CurrentRagdoll != null && frames++ < 900)
        {
            rested = hips.Position;
            Frames(1);
        }
        Assert.Null(body.CurrentRagdoll);
        Assert.True(body.SceneObject.ActiveSelf);
        var now = body.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(rested.X, 0f, rested.Z), new Vector3(now.X, 0f, now.Z)) < 0.1f, $"stood up at {now}, the hips lay at {rested}");
        Assert.True(Vector3.Distance(now, stood) > 1f, $"the box moved it only from {stood} to {now}");
        Assert.Equal(health, body.Health.Current);
        Frames(1);
        Assert.True(bar.isSetActive);
        Assert.Equal($"{health:F0}/100", bar.label!.Value);
        Assert.Same(standIn.Transform, CameraManager.Instance!.CameraTarget);
        Assert.Empty(Problems);
    }

    [Fact]
    public void With_the_camera_on_the_body_it_watches_the_ragdoll_and_comes_back_when_the_body_stands()
    {
        var body = LoadGameMode();
        EngineObject.FindObjectOfType<HeroBodyDebugDriver>()!.SetDriving(true);
        Frames(60);
        var cameras = CameraManager.Instance!;
        Assert.Same(body.Transform, cameras.CameraTarget);

        Engine.Camera.Main!.GetComponent<DebugBoxThrower>()!.Throw();
        int frames = 0;
        while (body.CurrentRagdoll == null && frames++ < 60) Frames(1);
        Assert.NotNull(body.CurrentRagdoll);
        Assert.Same(body.GetRagdollHips(), cameras.CameraTarget);

        frames = 0;
        while (body.CurrentRagdoll != null && frames++ < 900) Frames(1);
        Assert.Null(body.CurrentRagdoll);
        Assert.Same(body.Transform, cameras.CameraTarget);
        Assert.Same(cameras.ActivateModeOnStart, cameras.GetCurrentCameraMode());
    }
}
