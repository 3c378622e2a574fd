/*
 * Checks loading, adding, unloading and reloading scenes through SceneManager. Each scene is
 * registered by name with a builder delegate, and the tests watch when that builder runs, which
 * scene is active and which objects exist.
 */
namespace Engine.Tests.Core;

public sealed class SceneLoadTests : EngineTest
{
    [Fact]
    public void A_background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        int built = 0;
        SceneManager.Register("Menu", () => { built++; new SceneObject("menu root"); });
        var op = SceneManager.LoadSceneAsync("Menu");
        // Has to be set before any frame runs, or the load could go on to activate the scene
        // during the 20 frames below.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        Host.RunFrames(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // The builder is held back together with activation, so no scene object exists while the
        // load waits at 0.9.
        Assert.Equal(0, built);
        op.AllowSceneActivation = true;
        Host.Frame();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("menu root"));
    }

    [Fact]
    public void Additive_loads_keep_the_active_scene_and_unload_removes_only_their_objects()
    {
        SceneManager.Register("GameMode", () => new SceneObject("city"));
        SceneManager.Register("ShopRoom", () => new SceneObject("shop"));
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        SceneManager.LoadScene("GameMode");
        SceneManager.LoadScene("ShopRoom", LoadSceneMode.Additive);
        Assert.Equal("GameMode", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("shop"));
        // "shop" belongs to the additive scene because it was created while that scene's builder
        // ran, which is how unloading can tell it from "city".
        var op = SceneManager.UnloadSceneAsync("ShopRoom");
        Host.Frame();
        Assert.True(op.IsDone);
        Assert.Null(SceneObject.Find("shop"));
        Assert.NotNull(SceneObject.Find("city"));
        Assert.Equal(new[] { "GameMode:Single", "ShopRoom:Additive" }, loaded);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_again_and_resets_time_since_load()
    {
        int builds = 0;
        SceneManager.Register("GameMode", () => builds++);
        SceneManager.LoadScene("GameMode");
        Host.RunSeconds(1f);
        Assert.True(Time.TimeSinceLevelLoad > 0.9f);
        var op = SceneManager.ReloadActiveScene();
        // The reload finishes over later frames, so the host runs until the operation reports that
        // it is done.
        Host.RunUntil(() => op.IsDone, 20);
        Assert.Equal(2, builds);
        // The clock stood near 1 s before the reload, so a value below 0.1 s means it started
        // again.
        Assert.True(Time.TimeSinceLevelLoad < 0.1f);
    }

    [Fact]
    public void An_unknown_scene_is_a_clear_error_naming_it()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", e.Message);
        // The error comes from the call itself, before any operation is returned that would have
        // to be watched.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
    }
}
