/*
 * Runs the tutorial through the panel switch that triggers it: with isTutorialFly set, reopening
 * the on-foot panel stops time and shows a popup whose hand points at the move stick. The
 * constructor builds the game mode, the popup manager and the controls, and Land switches panels
 * to and fro. The tests then check the paused state, what input ends it, and that every trace is
 * removed. Frames keep running while the time scale is 0, which is what lets input resume play.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

namespace Game.Tests.Quests.Gamemode;

/// <summary>The first-flight tutorial of the on-foot panel, on the stand-in's real controls.</summary>
public class FlightTutorialTests : EngineTest
{
    private readonly GameMode mode;
    private readonly Joystick stick;

    public FlightTutorialTests()
    {
        Screen.SetSize(1280, 720);
        PopupTemplates.Register();
        mode = new SceneObject("GameMode").AddComponent<GameMode>();
        UiFactory.CreateCanvas("Popups", sortingOrder: 10).SceneObject.AddComponent<PopupManager>();
        ControlsPlayground.Build();
        Frames(3);
        stick = SceneObject.Find("MoveStick")!.GetComponent<Joystick>()!;
    }

    /// <summary>Takes off and lands, so the on-foot panel opens again.</summary>
    private void Land()
    {
        // Sub-panel 1 is the flying one and 0 the on-foot one; a frame between them lets the first
        // switch take effect before the return.
        Controls.SetControlsSubPanel(ControlsType.Character, 1);
        Frames(1);
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Frames(2);
    }

    /// <summary>
    /// A popup may remain in the dictionary while hidden, so being listed is not enough.
    /// </summary>
    private static bool PopupShown => PopupManager.Instance!.popupsDict.TryGetValue(PopupTutorial.PopupName, out var p) && p.ActiveSelf;

    [Fact]
    public void Landing_with_the_tutorial_pending_pauses_and_points_a_hand_at_the_lifted_move_stick()
    {
        // The mode must hold the built stick and thumb, since the tutorial takes its targets from
        // these two fields.
        Assert.Same(stick.Transform, mode.objButtonJoystick);
        Assert.Same(stick.Thumb!.Transform, mode.objThumpJoystick);
        mode.isTutorialFly = true;
        Land();

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(PopupShown);
        var popup = PopupTutorial.Instance!;
        // Parented to the thumb, the hand moves along with it.
        Assert.Same(mode.objThumpJoystick, popup.handTut!.Transform.Parent);
        Assert.True(popup.handTut.ActiveInHierarchy);
        // Just the hand for type_1 may be active; an empty slot in the array counts as inactive.
        for (int i = 0; i < popup.objHandTutAllTypes.Length; i++)
            Assert.Equal(i == (int)HandTutorialType.type_1, popup.objHandTutAllTypes[i]?.ActiveSelf ?? false);
        // Lifted above the dimming, and still touchable.
        var lift = stick.SceneObject.GetComponent<Canvas>()!;
        // The lift is a Canvas put on the stick itself with its own sorting, which is why its
        // removal is checked after resuming.
        Assert.True(lift.OverrideSorting);
        Assert.Equal(PopupTutorial.LiftSortingOrder, lift.SortingOrder);
        Assert.Equal(PopupTutorial.LiftSortingLayer, lift.SortingLayerName);
        Assert.True(stick.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
        // No text box nor tap label was asked for.
        Assert.False(popup.contentBg!.ActiveSelf);
        Assert.False(popup.tapBg!.ActiveSelf);

        // Other keys leave it waiting, however long.
        Input.Device.SetKey(KeyCode.Space, true);
        // Held for 120 frames and then released, so neither the press, the hold nor the release of
        // a wrong key may resume play.
        Frames(120);
        Input.Device.SetKey(KeyCode.Space, false);
        Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(mode.isTutorialFly);
    }

    /// <summary>
    /// Key names are parsed back into KeyCode by the test; "stick" is the one entry handled as a
    /// touch.
    /// </summary>
    public static TheoryData<string> Resumers => new() { "stick", nameof(KeyCode.W), nameof(KeyCode.A), nameof(KeyCode.S), nameof(KeyCode.D), nameof(KeyCode.LeftArrow) };

    [Theory]
    [MemberData(nameof(Resumers))]
    public void The_stick_or_a_move_key_resumes_play_and_the_tutorial_never_comes_back(string how)
    {
        mode.isTutorialFly = true;
        Land();
        Assert.Equal(0f, Time.TimeScale);

        // Touching the stick is enough; no drag is needed.
        if (how == "stick") stick.OnPointerDown(new PointerEventData { Position = new System.Numerics.Vector2(230, 230) });
        else
        {
            var key = Enum.Parse<KeyCode>(how);
            Input.Device.SetKey(key, true);
            // Held over two frames so that polling sees the key down before it is released.
            Frames(2);
            Input.Device.SetKey(key, false);
        }
        Frames(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(mode.isTutorialFly);
        Assert.Null(PopupTutorial.Instance);
        Assert.False(PopupShown);
        // The canvas and raycaster added for the lift are gone, so the stick sorts with its panel
        // again.
        Assert.Null(stick.SceneObject.GetComponent<Canvas>());
        Assert.Null(stick.SceneObject.GetComponent<GraphicRaycaster>());

        // The flag was cleared on resuming, so a second landing must behave like an ordinary one.
        Land();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PopupShown);
    }

    [Fact]
    public void Without_the_tutorial_pending_landing_neither_pauses_nor_shows_it()
    {
        // The flag is left unset here, which shows that the pause comes from the tutorial and not
        // from switching panels.
        Land();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(PopupTutorial.Instance);
        Assert.False(PopupShown);
        Assert.Null(stick.SceneObject.GetComponent<Canvas>());
    }
}
