/*
 * Drives the advert layer through PlatformServices with simulated mouse input, in windowed mode
 * and with the advert length set to one. Both tests load an advert, wait until it is ready, show
 * it, and then look at what closing it does. One closes it with the mouse above a game button that
 * must count no clicks; the other closes it in code, before or after the reward is due.
 */
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game.Tests.Services.Ads;

/// <summary>The modal advert layer as a windowed player meets it: a countdown, a close button, and no input reaching the game.</summary>
public class AdOverlayTests : StartupTest
{
    /// <summary>
    /// With AutoCloseAfter at 0 the advert stays up until something closes it; the three-second
    /// wait in the first test depends on that.
    /// </summary>
    public AdOverlayTests() : base(b =>
    {
        b.AdLength = 1f;
        b.AutoCloseAfter = 0f;
    })
    {
        Application.IsHeadless = false;
    }

    /// <summary>
    /// Flips Y, since the rectangle is measured from the top and the mouse from the bottom: on a
    /// screen 720 high, a centre at 40 becomes 680.
    /// </summary>
    private static void MouseAt(Rect topLeftRect, bool down)
    {
        var c = topLeftRect.Center;
        Input.Device.MousePosition = new Vector2(c.X, Screen.Height - c.Y);
        Input.Device.SetMouseButton(0, down);
    }

    [Fact]
    public void The_advert_waits_for_its_close_button_and_the_click_never_reaches_the_game()
    {
        var canvas = UiFactory.CreateCanvas("Game");
        int gameClicks = 0;
        var under = UiFactory.CreateButton("Under", canvas.Transform, "Under", new Vector2(1280f, 720f));
        under.OnClick.AddListener(() => gameClicks++);
        var ads = PlatformServices.MediationAds;
        ads.Load(AdFormat.Interstitial, "0123456789abcdef");
        RunUntil(() => ads.IsReady(AdFormat.Interstitial, "0123456789abcdef"), 2f, "nothing loaded");
        bool hidden = false;
        ads.Hidden += (_, _) => hidden = true;

        Assert.True(ads.Show(AdFormat.Interstitial, "0123456789abcdef"));
        var close = AdOverlay.CloseButtonRect;
        // A click during the countdown does nothing.
        MouseAt(close, true);
        host.Frame();
        MouseAt(close, false);
        host.Frame();
        host.RunSeconds(3f);
        Assert.True(PlatformServices.CoversGame);
        Assert.Contains(PlatformServices.ModalCommands, c => c.Text == "X  Close");

        // The press alone must leave the advert up; Hidden is expected in the frame that sees the
        // release.
        MouseAt(close, true);
        host.Frame();
        Assert.True(PlatformServices.CoversGame);
        MouseAt(close, false);
        host.Frame();
        Assert.True(hidden);
        host.RunFrames(3);

        Assert.False(PlatformServices.CoversGame);
        Assert.Equal(0, gameClicks);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, true)]
    public void A_rewarded_video_pays_only_when_its_countdown_has_ended(float closeAfter, bool rewarded)
    {
        var ads = PlatformServices.MediationAds;
        ads.Load(AdFormat.Rewarded, "fedcba9876543210");
        RunUntil(() => ads.IsReady(AdFormat.Rewarded, "fedcba9876543210"), 2f, "nothing loaded");
        bool paid = false;
        ads.RewardReceived += _ => paid = true;

        ads.Show(AdFormat.Rewarded, "fedcba9876543210");
        host.RunSeconds(closeAfter);
        PlatformServices.Overlay.Close();

        Assert.Equal(rewarded, paid);
        Assert.False(PlatformServices.CoversGame);
    }
}
