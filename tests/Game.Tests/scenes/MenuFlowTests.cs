/*
 * Plays the menu by clicking labelled buttons and checks what each click does to the saved
 * profile, the pause state and the active scene. Every test loads the Menu scene and runs 70
 * frames before it touches a button. Profile values and MenuState are set before that load,
 * because the menu reads them as it comes up. Scene changes take time, so they are awaited with
 * RunUntil and a limit in seconds.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Tests.Scenes;

/// <summary>The menu as a player uses it: new game into "GameMode" behind the progress panel, the pause menu back.</summary>
public class MenuFlowTests : StartupTest
{
    [Fact]
    public void New_game_wipes_progress_loads_GameMode_and_the_pause_menu_leads_back()
    {
        // Two saved values with opposite fates: the quest status has to go with the old game,
        // while the sound volume is a setting and has to survive the wipe.
        BaseProfile.StoreValue(5, "QwestStatus");
        BaseProfile.SoundVolume = 0.4f;
        SceneManager.LoadScene(SceneKeys.Menu);
        host.RunFrames(70);

        Click(ButtonLabelled("New game"));
        Assert.Equal("START A NEW GAME?", UniversalYesNoPanel.Instance!.HeaderText!.Value);
        Assert.Equal("All progress will be lost.", UniversalYesNoPanel.Instance.MessageText!.Value);
        // The question alone pauses the game; nothing is wiped until Yes is clicked.
        Assert.True(GameplayUtils.OnPause);

        Click(ButtonLabelled("Yes"));
        Assert.False(BaseProfile.HasKey("QwestStatus"));
        Assert.Equal(0.4f, BaseProfile.SoundVolume, 3);
        var loading = SceneObject.Find("LoadingPanel")!;
        Assert.True(loading.ActiveInHierarchy);
        Assert.Equal("10%", loading.GetComponentsInChildren<Text>().Single(t => t.Name == "Progress").Value);

        RunUntil(() => ActiveSceneIs(SceneKeys.GameMode), 5f, "GameMode never loaded");
        // The pause set by the question must not leak into the new scene, so time has to run at
        // full rate again. The same is checked after the way back through the pause menu.
        Assert.Equal(1f, Time.TimeScale);

        Click(ButtonLabelled("II"));
        Assert.True(GameplayUtils.OnPause);
        Click(ButtonLabelled("Main menu"));
        RunUntil(() => ActiveSceneIs(SceneKeys.Menu), 2f, "the pause menu did not lead back to the menu");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_level_panel_of_a_fresh_profile_opens_level_one_only()
    {
        SceneManager.LoadScene(SceneKeys.Menu);
        host.RunFrames(70);
        Click(ButtonLabelled("Levels"));

        var buttons = LevelButtons();
        Assert.Equal(MenuScene.LevelsCount, buttons.Count);
        Assert.True(buttons[0].Button!.Interactable);
        // Only the first button may be clickable. Skip(1) covers levels two and up, whatever
        // LevelsCount is.
        Assert.All(buttons.Skip(1), b => Assert.False(b.Button!.Interactable));
        Assert.All(buttons, b => Assert.All(b.Stars, s => Assert.False(s.ActiveSelf)));
        Assert.Equal(Enumerable.Range(1, MenuScene.LevelsCount).Select(i => i.ToString()), buttons.Select(b => b.LevelText!.Value));
        Assert.True(LevelsProfile.GetLevelInfo(1).IsAvailable);
    }

    [Fact]
    public void Unlocked_levels_show_their_stars_and_a_choice_loads_GameMode_half_a_second_later()
    {
        // Levels count from 1 and the button list from 0, so level 4 is buttons[3] and level 5 is
        // buttons[4].
        LevelsProfile.SetLevelInfo(4, new LevelInfo { IsAvailable = true, StarsCount = 2 });
        // Seven stars are more than the three a button has: all three light up and nothing
        // overruns.
        LevelsProfile.SetLevelInfo(5, new LevelInfo { IsAvailable = true, StarsCount = 7 });
        // Asks the menu to open on its level panel, so no click on Levels is needed. The request
        // is used up by the menu, which sets it back to None.
        MApplication.MenuState = Constants.MenuState.Levels;
        SceneManager.LoadScene(SceneKeys.Menu);
        host.RunFrames(70);

        Assert.Equal(Constants.MenuState.None, MApplication.MenuState);
        var buttons = LevelButtons();
        Assert.Equal(new[] { true, true, false }, buttons[3].Stars.Select(s => s.ActiveSelf));
        Assert.All(buttons[4].Stars, s => Assert.True(s.ActiveSelf));
        // Taken after the menu has settled and before the click, so the comparison at the end
        // shows only what choosing a level writes.
        var prefsBefore = File.ReadAllText(Path.Combine(dataDir, Prefs.FileName));

        Click(buttons[3].SceneObject);
        float chosen = Seconds;
        Assert.Equal(4, MApplication.CurrentLevel);
        Assert.True(SceneObject.Find("LoadingPanel")!.ActiveInHierarchy);
        RunUntil(() => ActiveSceneIs(SceneKeys.GameMode), 2f, "GameMode never loaded");
        // The load comes half a second after the click, with three frames of a sixtieth allowed on
        // top: 0.5 to 0.55 s.
        Assert.InRange(Seconds - chosen, 0.5f, 0.5f + 3f / 60f);
        // The city's collectibles keep their flags from the start; nothing else is written.
        Assert.Equal(WithoutCollections(prefsBefore), WithoutCollections(File.ReadAllText(Path.Combine(dataDir, Prefs.FileName))));
    }

    /// <summary>
    /// Turns the saved file into comparable text without the collectibles' entries. Keys are sorted
    /// ordinally, so a different order of entries in the file does not count as a change.
    /// </summary>
    private static string WithoutCollections(string prefsJson)
    {
        var all = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(prefsJson)!;
        return string.Join("\n", all.Where(kv => !kv.Key.StartsWith(BaseProfile.SerializationPrefix + CollectionPickUpsManager.CollectionsKey, StringComparison.Ordinal))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
    }

    [Fact]
    public void A_locked_level_does_not_answer_a_click()
    {
        SceneManager.LoadScene(SceneKeys.Menu);
        host.RunFrames(70);
        Click(ButtonLabelled("Levels"));
        // Index 2 is level three, which a fresh profile keeps locked. The 60 frames after the
        // click are longer than the half second a real choice needs to load GameMode.
        Click(LevelButtons()[2].SceneObject);
        host.RunFrames(60);
        Assert.Equal(1, MApplication.CurrentLevel);
        Assert.True(ActiveSceneIs(SceneKeys.Menu));
    }

    /// <summary>
    /// Sorted by _level, so that index i is level i + 1 whatever order the buttons have in the
    /// hierarchy.
    /// </summary>
    private static List<LevelButtonController> LevelButtons() =>
        SceneObject.Find("Grid")!.GetComponentsInChildren<LevelButtonController>().OrderBy(b => b._level).ToList();
}
