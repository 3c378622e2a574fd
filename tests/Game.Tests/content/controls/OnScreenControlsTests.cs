/*
 * Builds the on-screen controls and checks which buttons the ground and flight sub-panels hold,
 * and that the fly button lookup returns one from each.
 */
using Engine;

namespace Game.Tests.Content.Controls;

/// <summary>The on-screen controls the game builds: the buttons each character sub-panel offers.</summary>
public sealed class OnScreenControlsTests : EngineTest
{
    /// <summary>
    /// Inactive objects are included, because a sub-panel that is hidden still has to hold its
    /// buttons.
    /// </summary>
    private static string[] ButtonsOf(string subPanel) =>
        SceneObject.Find(OnScreenControls.CharacterPanelPath)!.Transform.Find(subPanel)!.SceneObject
            .GetComponentsInChildren<ButtonHandler>(includeInactive: true).Select(b => b.ButtonName).ToArray();

    [Fact]
    public void Both_character_sub_panels_offer_fly_and_sprint_and_flight_finds_both_fly_buttons()
    {
        OnScreenControls.Build();
        // The first argument is the larger set, so the ground panel may offer more than these
        // four, while the flight panel below must match exactly.
        Assert.Subset(ButtonsOf(OnScreenControls.OnGroundName).ToHashSet(), new HashSet<string> { "Jump", "Sprint", "Crouch", "Fly" });
        Assert.Equal(new[] { "Fly", "Sprint" }, ButtonsOf("OnFly"));

        var fly = OnScreenControls.FlyButtons();
        Assert.Equal(2, fly.Length);
        Assert.All(fly, b => Assert.Equal("Fly", b!.GetComponent<ButtonHandler>()!.ButtonName));
        Assert.NotSame(fly[0], fly[1]);
        Assert.Equal("OnFly", fly[1]!.Transform.Parent!.SceneObject.Name);
    }
}
