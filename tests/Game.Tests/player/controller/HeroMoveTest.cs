using Engine;

namespace Game.Tests.Player.Controller;

/// <summary>Base of the tests that drive the hero's movement: one physics step of 0.02 s a frame, the game's layers named.</summary>
public abstract class HeroMoveTest : EngineTest
{
    protected const float Step = 0.02f;

    protected HeroMoveTest()
    {
        host.FrameDelta = Step;
        LayerKeys.RegisterWithEngine();
    }

    /// <summary>Steps frames until <paramref name="done"/>, at most <paramref name="most"/> of them, and fails with <paramref name="what"/> if it never is.</summary>
    protected void Until(Func<bool> done, int most, string what)
    {
        for (int i = 0; i < most && !done(); i++) Frames(1);
        Assert.True(done(), what);
    }

    /// <summary>Jump held for one step, then nothing asked.</summary>
    protected void JumpOnce(PlayerFixture hero)
    {
        var input = HeroBodyFixture.Still();
        input.jump = true;
        hero.Input(input);
        Frames(1);
        hero.Input(HeroBodyFixture.Still());
    }
}
