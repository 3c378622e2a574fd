/*
 * Checks the in-game message feed through its two lists: registering a message puts a formatted,
 * inactive line in Queued, and later frames move lines to Shown one by one. The constructor builds
 * a fresh feed under a canvas with a pool already in the scene. Time advances only when a test
 * runs frames, so each expectation follows from the frames run since the last one.
 */
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Tests.Quests.Hud;

public sealed class InGameLogTests : EngineTest
{
    private readonly InGameLogManager feed;

    public InGameLogTests()
    {
        // Frames of 0.1 s set the resolution of the timings below: a 0.45 s gap can only end on a
        // frame, so lines come 0.5 s apart.
        host.FrameDelta = 0.1f;
        new SceneObject("Pool").AddComponent<PoolManager>();
        feed = InGameLogBuilder.Create(UiFactory.CreateCanvas("Hud").Transform);
        feed.StartedShowTime = 0.5f;
        feed.MessageLifeTime = 10f;
    }

    /// <summary>
    /// Each row holds kind, raw value and expected text. Signs differ by kind: "500" as Money gains
    /// none, "40" as HealthPack gains a plus, and NegativeMoney relies on the minus in its value.
    /// </summary>
    public static TheoryData<MessageType, string, string> Lines => new()
    {
        { MessageType.Money, "500", "500 money" },
        { MessageType.HealthPack, "40", "+40HP" },
        { MessageType.Item, "Pistol", "Pistol" },
        { MessageType.Bullets, "mm9", "mm9 ammo" },
        { MessageType.QuestFailed, "Heist", "'Heist' failed!" },
        { MessageType.Enegry, "35", "+35 enegry" },
        { MessageType.Gems, "3", "+3 Gems" },
        { MessageType.Collect, "You have collected 1 / 3 of Faberge", "+You have collected 1 / 3 of Faberge" },
        { MessageType.NegativeMoney, "-100", "-100 money" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachKindFillsItsFormatInItsColour(MessageType kind, string value, string shown)
    {
        feed.RegisterNewMessage(kind, value);
        var line = Assert.Single(feed.Queued);
        Assert.Equal(shown, line.Value);
        Assert.Equal(InGameLogManager.ColorOf(kind), line.Color);
        // No frame has run since registration, so the line is still waiting and inactive, though
        // already parented to the panel.
        Assert.False(line.SceneObject.ActiveSelf);
        Assert.Same(feed.InGameLogPanel, line.Transform.Parent);
    }

    [Fact]
    public void LinesAppearOneAtATimeWithTheGapAtMostThreeStayAndEachLeavesAfterItsLife()
    {
        feed.StartedShowTime = 0.45f;
        // The gap counts from the start of play too.
        host.RunSeconds(1f);
        for (int i = 1; i <= 5; i++) feed.RegisterNewMessage(MessageType.Money, i.ToString());
        Frames(1);
        Assert.Equal(new[] { "1 money" }, feed.Shown.Select(t => t.Value));
        Assert.True(feed.Shown[0].SceneObject.ActiveSelf);
        Assert.Equal(4, feed.Queued.Count);

        // Within the gap nothing more shows.
        Frames(4);
        Assert.Single(feed.Shown);
        host.RunSeconds(0.2f);
        Assert.Equal(2, feed.Shown.Count);

        // The fourth shown pushes the oldest out in the same frame.
        host.RunSeconds(1.2f);
        Assert.Equal(new[] { "2 money", "3 money", "4 money" }, feed.Shown.Select(t => t.Value));
        host.RunSeconds(0.6f);
        Assert.Equal(new[] { "3 money", "4 money", "5 money" }, feed.Shown.Select(t => t.Value));
        Assert.Empty(feed.Queued);

        host.RunSeconds(10f);
        Assert.Empty(feed.Shown);
    }

    [Fact]
    public void QueuedLinesWaitWhileTheFeedIsHiddenOrTheGameIsPaused()
    {
        feed.StartTextPosition!.SceneObject.SetActive(false);
        feed.RegisterNewMessage(MessageType.Item, "Bat");
        Frames(10);
        Assert.Empty(feed.Shown);
        feed.StartTextPosition.SceneObject.SetActive(true);

        // No frame runs between showing the feed and pausing. Bat's gap passed while the feed was
        // hidden, so it appears during the pause; Axe needs 0.5 s of scaled time, which stands
        // still until the scale returns to 1.
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        feed.RegisterNewMessage(MessageType.Item, "Axe");
        host.RunSeconds(2f);
        Assert.Equal(new[] { "Bat" }, feed.Shown.Select(t => t.Value));
        Time.TimeScale = 1f;
        host.RunSeconds(0.7f);
        Assert.Equal(new[] { "Bat", "Axe" }, feed.Shown.Select(t => t.Value));
    }

    [Fact]
    public void WithoutAFeedTheSceneSaysSo()
    {
        EngineObject.DestroyImmediate(feed.SceneObject);
        var e = Assert.Throws<InvalidOperationException>(() => InGameLogManager.Instance);
        Assert.Equal(InGameLogManager.NotInitializedMessage, e.Message);
    }
}
