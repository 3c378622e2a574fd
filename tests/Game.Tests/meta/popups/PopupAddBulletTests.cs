/*
 * Drives the add-ammunition offer through a popup manager made in the constructor, collecting its
 * answers in a list so that both their value and their number can be checked.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

namespace Game.Tests.Meta.Popups;

/// <summary>The add-ammunition offer: its typed title while the game is paused, and its close answer.</summary>
public class PopupAddBulletTests : StartupTest
{
    public PopupAddBulletTests()
    {
        PopupTemplates.Register();
        UiFactory.CreateCanvas("Popups").SceneObject.AddComponent<PopupManager>();
        host.Frame();
    }

    [Fact]
    public void The_offer_types_its_title_while_paused_and_closing_answers_false_once()
    {
        var answers = new List<bool>();
        // With scaled time at a standstill, the title can only advance on unscaled time.
        Time.TimeScale = 0f;
        PopupAddBullet.Show(answers.Add);
        var popup = PopupAddBullet.Instance!;
        var title = popup.txtTitles!;

        host.Frame();
        Assert.InRange(title.VisibleCharacters, 0, PopupAddBullet.TitleText.Length - 1);
        // The typing time is the character count times the seconds per character; the extra 0.1 s
        // absorbs frame rounding.
        host.RunSeconds(PopupAddBullet.TitleText.Length * PopupAddBullet.TypeSecondsPerCharacter + 0.1f);
        Assert.Equal(PopupAddBullet.TitleText, title.Value);
        Assert.Equal(PopupAddBullet.TitleText.Length, title.VisibleCharacters);

        popup.ButtonClose();
        // The second close must leave the answer list at one entry.
        popup.ButtonClose();

        Assert.Equal(new[] { false }, answers);
        Assert.False(popup.SceneObject.ActiveSelf);
        // The weapon dismisses it after a reward too; a second dismiss of a closed offer does nothing.
        PopupAddBullet.Dismiss();
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_popup_layer_the_offer_answers_false_at_once()
    {
        // The constructor has already made a manager, so it is destroyed at once, before the offer
        // is shown.
        foreach (var m in EngineObject.FindObjectsOfType<PopupManager>()) EngineObject.DestroyImmediate(m.SceneObject);
        var answers = new List<bool>();

        PopupAddBullet.Show(answers.Add);

        Assert.Equal(new[] { false }, answers);
    }
}
