using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.DebugTools;

namespace Game.Tests.Standins;

/// <summary>F7 in "GameMode": the camera and the controls go to the hero's body and come back.</summary>
public sealed class HeroBodyDebugDriverTests : EngineTest
{
    /// <summary>
    /// Gives the press and the release a frame each, so the game sees both edges of the key; the
    /// caller decides what a frame is.
    /// </summary>
    private static void Tap(KeyCode key, Action frame)
    {
        Input.Device.SetKey(key, true);
        frame();
        Input.Device.SetKey(key, false);
        frame();
    }

    [Fact]
    public void F7_hands_the_camera_and_the_walk_keys_to_the_hero_and_back()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var driver = EngineObject.FindObjectOfType<HeroBodyDebugDriver>()!;
        Assert.NotNull(driver);
        Assert.NotNull(driver.Hero);
        Assert.Contains(DebugPanel.Actions, a => a.Binding == HeroBodyDebugDriver.Binding && a.Key == KeyCode.F7);
        var hero = driver.Hero!;
        var standIn = SceneObject.Find("StandInBody")!;
        // Lets the hero settle first, so that movement after loading is not counted as walking.
        Frames(60);
        var heroAt = hero.Transform.Position;

        // Before the debug panel has been opened the key does nothing.
        Tap(KeyCode.F7, () => Frames(1));
        Assert.False(driver.Driving);
        GameManager.ShowDebugs = true;
        Tap(KeyCode.F7, () => Frames(1));
        Assert.True(driver.Driving);
        Assert.Same(hero.Transform, CameraManager.Instance!.CameraTarget);
        Assert.True(hero.SceneObject.CompareTag("Player"), "the camera looks through the body it follows");

        var standInAt = standIn.Transform.Position;
        Input.Device.SetKey(KeyCode.W, true);
        Frames(90);
        Input.Device.SetKey(KeyCode.W, false);
        var walked = hero.Transform.Position - heroAt;
        // Height is dropped so that only travel over the ground counts towards the two metres.
        walked.Y = 0f;
        Assert.True(walked.Length() > 2f, "the hero ran " + walked.Length());
        Assert.True(Vector3.Distance(standIn.Transform.Position, standInAt) < 0.1f, "the stand-in stood still");
        var view = CameraManager.Instance.SceneCamera.Transform.Forward;
        view.Y = 0f;
        // Both vectors are flat and of unit length, so 0.7 allows about 45 degrees between the run
        // and the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), Vector3.Normalize(view)) > 0.7f, "it ran the way the camera looks");

        Tap(KeyCode.F7, () => Frames(1));
        Assert.False(driver.Driving);
        Assert.Same(standIn.Transform, CameraManager.Instance.CameraTarget);
        // The avatar is the player's and carries the tag itself: handing the controls back leaves it.
        Assert.True(hero.SceneObject.CompareTag("Player"));
        Frames(30);
        Assert.True(hero.AnimOnGround);
        Assert.Equal(AnimState.Move, hero.CurAnimState);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }
}
