using Corvel.Framework;
using Engine;
using Engine.Services;

namespace Game.Tests.Scenes;

/// <summary>
/// The boot scene's timeline with the stand-in ads scripted, measured in seconds from the boot scene's first frame.
/// Each test boots a runtime of its own; the class derives from the base to run in the engine collection.
/// </summary>
public class BootFlowTests : EngineTest
{
    /// <summary>One boot with a scripted app-open service; records when the menu and the banner came.</summary>
    private sealed class Boot : StartupTest
    {
        public float Start;
        public float? MenuAt;
        public float? BannerAt;
        public readonly List<float> AdShownAt = new();

        public Boot(float latency, float adLength, params string[] appOpenFill) : base(b =>
        {
            b.LoadLatency = latency;
            b.AdLength = adLength;
            b.FillRate = 0;
            b.Fill[AdFormat.AppOpen] = appOpenFill.ToList();
        })
        {
            OpenAnalytics();
            SceneManager.SceneLoaded += (scene, _) => { if (scene.Name == SceneKeys.Menu) MenuAt ??= Seconds - Start; };
            SceneManager.LoadScene(Game.GameSetup.BootScene);
            Start = Seconds;
        }

        public void RunToMenu(float maxSeconds = 30f)
        {
            bool wasCovered = false;
            for (int i = 0; i < (int)(maxSeconds * 60) && MenuAt is null; i++)
            {
                host.Frame();
                bool covered = PlatformServices.CoversGame;
                if (covered && !wasCovered) AdShownAt.Add(Seconds - Start);
                wasCovered = covered;
                if (BannerAt is null && PlatformServices.Overlay.BannerVisible) BannerAt = Seconds - Start;
            }
            Assert.NotNull(MenuAt);
        }

        public new List<string> EventNames() => StartupTest.EventNames();

        public LocalAppOpenAds AppOpen => (LocalAppOpenAds)PlatformServices.AppOpenAds;
    }

    private const float Frame = 1f / 60f;

    [Fact]
    public void Without_an_ad_the_menu_comes_when_the_popup_timeline_ends()
    {
        using var boot = new Boot(0.5f, 1f, "fail", "fail", "fail", "fail", "fail", "fail");
        boot.RunToMenu();

        // 1 s first wait, then the popup: title 1.5 s, bar 4 s + 3.5 s, transition 4 s.
        Assert.InRange(boot.MenuAt!.Value, 14f - 0.1f, 14f + 0.15f);
        Assert.InRange(boot.BannerAt!.Value, boot.MenuAt.Value - 0.1f, boot.MenuAt.Value + 0.1f);
        Assert.Empty(boot.AdShownAt);
        Assert.DoesNotContain("open_ads_show_start", boot.EventNames());
        Assert.True(AppOpenAdManager.Instance.ActiveForeground);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void An_ad_closed_after_0_7_s_lets_the_menu_in_after_the_four_second_transition()
    {
        using var boot = new Boot(0.5f, 0.7f, "ok");
        boot.RunToMenu();

        var shown = Assert.Single(boot.AdShownAt);
        Assert.InRange(shown, 3.3f - Frame, 3.3f + 4 * Frame);
        // Scaled time stands still while the advert covers the game, then the transition takes 4 s.
        Assert.InRange(boot.MenuAt!.Value, shown + 0.7f + 4f - 0.1f, shown + 0.7f + 4f + 0.15f);
        Assert.True(boot.BannerAt <= boot.MenuAt + 0.05f);
        Assert.Equal(1, boot.EventNames().Count(n => n == "open_ads_show_start"));
        Assert.Contains("open_ads_loaded2_0", boot.EventNames());
    }

    [Fact]
    public void An_ad_that_loads_late_is_caught_by_the_next_try_2_3_s_later()
    {
        using var boot = new Boot(5f, 0.5f, "ok");
        boot.RunToMenu();

        // Loaded at about 5 s: the second try, at 1 + 2.3 + 2.3 s, shows it.
        var shown = Assert.Single(boot.AdShownAt);
        Assert.InRange(shown, 5.6f - Frame, 5.6f + 4 * Frame);
    }

    [Fact]
    public void When_the_first_id_fails_three_times_the_second_id_is_loaded_and_shown()
    {
        using var boot = new Boot(0.5f, 0.5f, "fail", "fail", "fail", "ok");
        boot.RunToMenu();

        var ids = PlatformServices.Settings.AppOpenIds;
        Assert.Equal(new[] { ids[0], ids[0], ids[0], ids[1] }, boot.AppOpen.LoadRequests.Take(4));
        Assert.Contains("open_ads_loaded2_1", boot.EventNames());
        Assert.Single(boot.AdShownAt);
        // After the dismissal loading starts again from the first id.
        Assert.Equal(ids[0], boot.AppOpen.LoadRequests[4]);
    }

    [Fact]
    public void Only_the_first_closed_ad_starts_the_transition()
    {
        using var boot = new Boot(0.3f, 0.5f, "ok", "ok");
        int listenersBefore = -1;
        boot.RunToMenu();

        Assert.Equal(2, boot.AdShownAt.Count);
        Assert.Equal(2, boot.EventNames().Count(n => n == "open_ads_show_start"));
        // The boot controller's handler removed itself at the first close.
        listenersBefore = AppOpenAdManager.Instance.ClosedListenerCount;
        Assert.Equal(0, listenersBefore);
        // The first close at 3.8 s: 4 s of transition, plus the half second the second advert froze.
        Assert.InRange(boot.MenuAt!.Value, boot.AdShownAt[0] + 0.5f + 4f + 0.5f - 0.1f, boot.AdShownAt[0] + 0.5f + 4f + 0.5f + 0.15f);
    }

    [Fact]
    public void An_ad_covering_the_game_pauses_it_and_the_close_resumes_it_in_the_foreground()
    {
        using var boot = new Boot(0.5f, 1f, "ok");
        var pauses = new List<bool>();
        var states = new List<AppState>();
        new SceneObject("Probe").AddComponent<PauseProbe>().Seen = pauses;
        PlatformServices.AppState.AppStateChanged += states.Add;

        boot.RunToMenu();

        Assert.Equal(new[] { true, false }, pauses);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
    }

    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Seen = new();

        public override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    /// <summary>The shipped settings: what a new player's screen holds at about 2.5, 8 and 15 s.</summary>
    private sealed class ShippedBoot : StartupTest
    {
        public ShippedBoot()
        {
            PlatformServices.Settings = ServiceSettings.Load();
            OpenAnalytics();
            SceneManager.LoadScene(Game.GameSetup.BootScene);
            start = Seconds;
        }

        private readonly float start;

        public List<string> TextsAt(float seconds)
        {
            host.RunSeconds(seconds - (Seconds - start));
            return Engine.UI.UiDrawList.Ui.Texts().ToList();
        }
    }

    [Fact]
    public void A_new_player_sees_the_title_and_bar_then_the_cycling_dots_then_the_menu()
    {
        using var boot = new ShippedBoot();

        var early = boot.TextsAt(2.6f);
        Assert.Contains(Application.ProductName.ToUpperInvariant(), string.Join(" ", early));
        Assert.Contains(early, t => t.StartsWith("Loading", StringComparison.Ordinal));

        var dots = new HashSet<string>();
        for (float t = 7.9f; t < 9.2f; t += 0.1f)
            dots.UnionWith(boot.TextsAt(t).Where(x => x.StartsWith("Loading", StringComparison.Ordinal)));
        Assert.Equal(4, dots.Count);

        var late = boot.TextsAt(15f);
        Assert.Contains("New game", string.Join(" ", late));
        Assert.Contains("Levels", late);
        Assert.True(PlatformServices.Overlay.BannerVisible);
        Assert.Contains("open_ads_show_start", StartupTest.EventNames());
    }
}
