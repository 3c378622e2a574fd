/*
 * Checks pausing and time scale, sound volume and muting, and the two ways a scene is loaded at
 * start-up. Much of what is tested is static state, such as Time.TimeScale, MApplication.MenuState
 * and SoundManager.instance, so a test sets the values it depends on before it acts. Loads need
 * time to pass, so those tests run the host's frames until the wanted scene is active.
 */
using Engine;
using Game.Managers;

namespace Game.Tests.Core.Startup;

public class PauseAndLoaderTests : StartupTest
{
    /// <summary>
    /// The label is the progress plus 0.1 as a whole percentage, so 0.9 already reads 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "10%")]
    [InlineData(0.25f, "35%")]
    [InlineData(0.9f, "100%")]
    [InlineData(0.005f, "10%")]  // 10.5 rounds to the even 10
    [InlineData(0.015f, "12%")]  // 11.5 rounds to the even 12
    public void The_progress_label_shows_progress_plus_a_tenth(float progress, string label) =>
        Assert.Equal(label, AsyncSceneLoader.ProgressText(progress));

    [Fact]
    public void Pauses_nest_remember_the_slow_motion_and_mute_only_game_sound()
    {
        var game = new List<float>();
        var sound = new List<float>();
        SoundManager.instance.AddValueChangeByType(SoundManager.SoundType.GameSound, game.Add);
        SoundManager.instance.AddValueChangeByType(SoundManager.SoundType.Sound, sound.Add);
        Time.TimeScale = 0.5f;

        GameplayUtils.PauseGame();
        // The second pause finds the scale at 0 and must not remember that in place of 0.5. Pauses
        // are not counted either: the single resume below undoes both.
        GameplayUtils.PauseGame();
        Assert.True(GameplayUtils.OnPause);
        Assert.True(SoundManager.instance.GameSoundMuted);
        GameplayUtils.ResumeGame();

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(SoundManager.instance.GameSoundMuted);
        // Game sound listeners are told on each call, the repeated pause included. The other
        // sound's listeners are called as often, but with an unchanged volume of 1.
        Assert.Equal(new[] { 0f, 0f, 1f }, game);
        Assert.Equal(new[] { 1f, 1f, 1f }, sound);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_ad_policy_switch_sets_the_scale_without_memory(bool pause, float scale)
    {
        Time.TimeScale = 0.5f;
        GameplayUtils.PauseGame();
        // Switching off gives 1, not the 0.5 that was in force before the pause.
        Manager.Instance.ChangeTimeScale(pause);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(pause, Manager.Instance.IsPause());
    }

    [Fact]
    public void A_resume_without_a_pause_gives_normal_time()
    {
        // With no pause before it there is no remembered scale, so the resume replaces even this
        // 0.25 with 1.
        Time.TimeScale = 0.25f;
        GameplayUtils.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_loader_controller_with_a_progress_loader_leaves_the_menu_state_alone()
    {
        var go = new SceneObject("Loader");
        var loader = go.AddComponent<AsyncSceneLoader>();
        var controller = go.AddComponent<LoadSceneController>();
        controller.SceneToLoad = Constants.Scenes.GameMode;
        // Differs from None, so the last check would notice if the controller passed it on
        // although a loader is set.
        controller.MenuState = Constants.MenuState.Levels;
        controller.Loader = loader;

        controller.Load();
        RunUntil(() => ActiveSceneIs(SceneKeys.GameMode), 2f, "GameMode never loaded");
        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
    }

    [Fact]
    public void A_direct_load_presets_the_menu_state_and_waits_out_its_delay_in_game_time()
    {
        var controller = new SceneObject("Loader").AddComponent<LoadSceneController>();
        controller.SceneToLoad = Constants.Scenes.Menu;
        controller.MenuState = Constants.MenuState.Levels;
        controller.Delay = 0.5f;
        Time.TimeScale = 0f;

        controller.Load();
        // Four times the delay in host time, but with the time scale at 0 the delay does not
        // advance.
        host.RunSeconds(2f);
        Assert.False(ActiveSceneIs(SceneKeys.Menu));

        Time.TimeScale = 1f;
        RunUntil(() => ActiveSceneIs(SceneKeys.Menu), 1f, "the delayed load never ran");
        // The menu consumed the preset: it opened on its level panel.
        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
        host.RunFrames(2);
        Assert.True(SceneObject.Find("LevelsPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_application_state_starts_at_level_one_and_keeps_the_screen_awake()
    {
        Assert.Equal(1, MApplication.CurrentLevel);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void Sound_listeners_hear_the_new_volume_before_it_is_stored_and_game_mute_leaves_the_volume()
    {
        var sound = SoundManager.instance;
        // Set before subscribing, so the listener's first call is for 0.3 and 0.8 is the known old
        // value.
        sound.SetSoundValue(0.8f);
        float seenInside = -1f, heard = -1f;
        sound.SoundChanged += v => { heard = v; seenInside = sound.GetSoundValue(); };

        sound.SetSoundValue(0.3f);
        // The listener gets 0.3 as its argument while GetSoundValue still returns 0.8, so a
        // listener must use the argument.
        Assert.Equal((0.3f, 0.8f), (heard, seenInside));
        Assert.Equal(0.3f, sound.GetSoundValue());

        float game = -1f;
        sound.GameSoundChanged += v => game = v;
        sound.GameSoundMuted = true;
        // Muting sends 0 to the game sound listeners only; the last value heard for the other
        // sound stays 0.3, as does the volume in the profile.
        Assert.Equal((0.3f, 0f), (heard, game));
        Assert.Equal(0.3f, Corvel.Framework.BaseProfile.SoundVolume, 5);
    }
}
