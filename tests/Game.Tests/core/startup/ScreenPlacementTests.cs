/*
 * Measures where the level buttons and the loading label end up on screen and compares their
 * middle with that of the window or the progress bar. Each test sets the window size before it
 * builds its screen, runs frames until there is something to measure, and allows half a pixel of
 * error.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Startup;

/// <summary>Where the start-up screens put things, at window sizes a player may have.</summary>
public class ScreenPlacementTests : StartupTest
{
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    /// <summary>Left and right of what a graphic's draw commands cover, in screen pixels.</summary>
    private static (float Left, float Right) DrawnSpan(Func<UiDrawCommand, bool> which)
    {
        var drawn = UiDrawList.Ui.Commands.Where(which).ToList();
        Assert.NotEmpty(drawn);
        return (drawn.Min(c => MathF.Min(c.P0.X, c.P1.X)), drawn.Max(c => MathF.Max(c.P2.X, c.P3.X)));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_level_buttons_are_centred_in_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        MApplication.MenuState = Constants.MenuState.Levels;
        SceneManager.LoadScene(SceneKeys.Menu);
        host.RunFrames(70);
        Canvas.ForceUpdateCanvases();

        var buttons = SceneObject.Find("Grid")!.GetComponentsInChildren<LevelButtonController>().Select(b => b.SceneObject.GetComponent<RectTransform>()!.WorldRect).ToList();
        Assert.Equal(MenuScene.LevelsCount, buttons.Count);
        // The buttons are measured as one group, from the leftmost edge to the rightmost: at a
        // width of 1280 the middle must be 640.
        float left = buttons.Min(r => r.XMin), right = buttons.Max(r => r.XMax);
        Assert.Equal(width / 2f, (left + right) / 2f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Each_step_of_the_loading_label_is_centred_over_its_bar(int width, int height)
    {
        Screen.SetSize(width, height);
        // The popup is shown through the manager, so that has to exist before Show.
        UiFactory.CreateCanvas("Popups").SceneObject.AddComponent<PopupManager>();
        PopupFirstLoading.Show(null);
        var popup = PopupFirstLoading.Instance!;
        host.RunSeconds(1.6f);
        var bar = popup.sldLoading!.SceneObject.GetComponent<RectTransform>()!.WorldRect;

        var seen = new HashSet<string>();
        for (int i = 0; i < 80; i++)
        {
            host.Frame();
            string shown = popup.txtLoading!.Value;
            seen.Add(shown);
            // Uses the text read in this same frame, since the label changes its width from step
            // to step and each must be centred anew.
            var (left, right) = DrawnSpan(c => c.Kind == UiDrawKind.Text && c.Text == shown);
            Assert.Equal(bar.Center.X, (left + right) / 2f, 0.5f);
        }
        // Fails if the 80 frames missed a step, so no text goes unmeasured.
        Assert.Equal(PopupFirstLoading.LoadingTexts.ToHashSet(), seen);
    }
}
