/*
 * Plays tweens and sequences on the test host and checks the values, callbacks and counts they
 * leave behind. Each test builds its tweens on an object or on a local variable through Tweens.To,
 * advances the host by a number of frames, and then asserts. The constructor fixes a frame at 0.02
 * s, so frame counts stand for times: 5 frames are 0.1 s and 25 are 0.5 s. Changing that step
 * would invalidate the expected values and the frame numbers in the callback logs.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    // 50 frames a second, so times land on frames exactly.
    public TweenTests() => Host.FrameDelta = 0.02f;

    /// <summary>
    /// Each row is a curve, a time and the expected value, worked out by hand: InQuart at 0.5 is
    /// 0.5 to the fourth power, 0.0625, and OutQuint is 1 minus 0.5 to the fifth, 0.96875. An Out
    /// curve mirrors its In curve, so the two bounce rows add up to 1. The back and elastic rows
    /// show that a result may leave the range 0 to 1.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseSamples => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InSine, 0.5f, 0.29289f },
        { Ease.OutSine, 0.5f, 0.70711f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InCirc, 0.5f, 0.13397f },
        { Ease.OutBack, 0.5f, 1.08769f },
        { Ease.InBack, 0.5f, -0.08769f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EaseSamples))]
    public void Ease_curves_match_their_formulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
        // The ends are compared without tolerance. The plain InExpo formula gives 2 to the power
        // -10, about 0.001, at time 0, so a curve has to return exactly 0 and 1 there for tweens
        // to start and finish cleanly.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_move_without_an_ease_uses_out_quad_and_ends_exactly()
    {
        var so = new SceneObject("Mover");
        var tw = so.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        Host.RunFrames(25);
        // Half way through, out quad gives 1 - 0.5 * 0.5 = 0.75, hence 7.5; a linear default would
        // give 5.
        Assert.Equal(7.5f, so.Transform.Position.X, 3);
        Host.RunFrames(25);
        Assert.Equal(new Vector3(10, 0, 0), so.Transform.Position);
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Delay_and_callbacks_come_in_order()
    {
        var so = new SceneObject("Mover");
        var log = new List<string>();
        so.Transform.TweenLocalMoveY(4f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f)
            .OnStart(() => log.Add($"start@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete@{Time.FrameCount}"))
            .OnKill(() => log.Add("kill"));
        // The delay of 0.1 s takes exactly these 5 frames, so OnStart has fired but the value has
        // not moved. Half of the 0.2 s move is done at frame 10 and the end comes at frame 15,
        // where OnKill follows OnComplete even though nobody killed the tween.
        Host.RunFrames(5);
        Assert.Equal(0f, so.Transform.LocalPosition.Y, 4);
        Assert.Equal(new[] { "start@5" }, log);
        Host.RunFrames(5);
        Assert.Equal(2f, so.Transform.LocalPosition.Y, 3);
        Host.RunFrames(5);
        Assert.Equal(4f, so.Transform.LocalPosition.Y, 4);
        Assert.Equal(new[] { "start@5", "complete@15", "kill" }, log);
    }

    [Fact]
    public void Unscaled_tweens_play_while_paused_and_scaled_ones_wait()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.LocalScale = new Vector3(0.25f);
        b.Transform.LocalScale = new Vector3(0.25f);
        Time.TimeScale = 0f;
        a.Transform.TweenScale(1f, 0.5f).SetUpdate(true);
        b.Transform.TweenScale(1f, 0.5f);
        // 30 frames are 0.6 s of unscaled time, enough to finish the 0.5 s tween that
        // SetUpdate(true) took off the scaled clock.
        Host.RunFrames(30);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(0.25f), b.Transform.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0.5f)]   // three loops of 1 s; at 2.5 s the third loop is half way
    [InlineData(LoopType.Yoyo, 3, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f)]
    public void Loops_restart_go_back_or_build_up(LoopType type, int loops, float at2_5)
    {
        float v = 0f;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // This is 2.5 s. Restart and a three-loop Yoyo are half way through a forward pass, at
        // 0.5, while Incremental has added two whole loops and stands at 2.5.
        Host.RunFrames(125);
        if (loops == 2 && type == LoopType.Yoyo)
        {
            Assert.Equal(0f, v, 4); // two loops: there and back, finished at 2 s
            Assert.True(tw.IsComplete);
            return;
        }
        Assert.Equal(at2_5, v, 3);
        // One more second passes the end at 3 s. An odd number of Yoyo loops finishes on the far
        // value, 1, and Incremental finishes at 3.
        Host.RunFrames(50);
        Assert.Equal(type == LoopType.Incremental ? 3f : 1f, v, 4);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_kill_with_complete_jumps_to_the_end()
    {
        float v = 0f;
        var tw = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Ten seconds make 20 passes of 0.5 s, and the tween must still be active.
        Host.RunFrames(500);
        Assert.True(tw.IsActive);
        tw.Kill();
        float frozen = v;
        Host.RunFrames(10);
        Assert.Equal(frozen, v);

        float w = 0f;
        int completes = 0;
        var t2 = Tweens.To(() => w, x => w = x, 5f, 2f).OnComplete(() => completes++);
        // Only 0.06 s of the 2 s have played, so the 5 and the single OnComplete can come only
        // from Kill with complete set.
        Host.RunFrames(3);
        t2.Kill(complete: true);
        Assert.Equal(5f, w);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Killing_by_target_and_all()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.TweenMoveX(5f, 1f);
        a.Transform.TweenScale(2f, 1f);
        b.Transform.TweenMoveX(5f, 1f);
        Host.Frame();
        // Kill returns how many tweens it stopped, here the move and the scale of a. The 60 frames
        // after it are 1.2 s, so a surviving move would have reached 5, while b finishes and
        // leaves only its new tween for KillAll to count.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Host.RunFrames(60);
        Assert.True(a.Transform.Position.X < 1f);
        Assert.Equal(5f, b.Transform.Position.X, 4);
        b.Transform.TweenMoveX(0f, 1f);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_dies_without_calling_into_it()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var img = UiFactory.CreateImage("Img", canvas.Transform, Color.White);
        int completes = 0, updates = 0;
        img.TweenFade(0f, 1f).OnComplete(() => completes++).OnUpdate(() => updates++);
        Host.RunFrames(5);
        EngineObject.Destroy(img.SceneObject);
        Host.Frame(); // the object goes at the end of this frame
        int before = updates;
        // Two seconds outlast the 1 s fade, so a tween that was still alive would have updated and
        // completed by now.
        Host.RunFrames(100);
        Assert.Equal(before, updates);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_skips_a_part_whose_target_was_destroyed()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int callsIntoA = 0;
        float av = 0f;
        // The getter and setter say nothing about an object, so a.Transform is passed as the
        // target; that ties this part to the life of a.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => av, v => { av = v; callsIntoA++; }, 1f, 0.2f, a.Transform))
            .Join(b.Transform.TweenMoveX(1f, 0.2f));
        Host.RunFrames(2);
        EngineObject.Destroy(a);
        Host.Frame();
        int before = callsIntoA;
        // With the 3 frames before, this makes 0.46 s, well past the 0.2 s length, so the sequence
        // has to complete although one part died.
        Host.RunFrames(20);
        Assert.Equal(before, callsIntoA);
        Assert.Equal(1f, b.Transform.Position.X, 4);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_appends_joins_inserts_waits_and_calls_back()
    {
        var so = new SceneObject("S");
        var log = new List<string>();
        // The timeline runs as follows: the X move and the Y scale from 0 to 0.2 s, a gap until
        // 0.4 s, the callback, then the Y move until 0.6 s. Insert places the Z move at 0.1 to 0.2
        // s, inside that span, so it does not lengthen the total.
        var seq = Tweens.Sequence()
            .Append(so.Transform.TweenMoveX(1f, 0.2f).SetEase(Ease.Linear))
            .Join(so.Transform.TweenScaleY(3f, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"cb@{Time.FrameCount}"))
            .Append(so.Transform.TweenMoveY(2f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.1f, so.Transform.TweenMoveZ(4f, 0.1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done@{Time.FrameCount}"));
        Assert.Equal(0.6f, seq.Duration(), 4);
        // At 0.1 s the X move is half done, the scale is half way from 1 to 3, and the inserted Z
        // move is only starting.
        Host.RunFrames(5);
        Assert.Equal(0.5f, so.Transform.Position.X, 3);
        Assert.Equal(2f, so.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, so.Transform.Position.Z, 3);
        Host.RunFrames(5);
        Assert.Equal(1f, so.Transform.Position.X, 4);
        Assert.Equal(4f, so.Transform.Position.Z, 4);
        Assert.Equal(0f, so.Transform.Position.Y, 4);
        // At 0.5 s the Y move is half done. The log then shows the callback at frame 20, which is
        // 0.4 s, and completion at frame 30, which is 0.6 s.
        Host.RunFrames(15);
        Assert.Equal(1f, so.Transform.Position.Y, 3);
        Host.RunFrames(10);
        Assert.Equal(2f, so.Transform.Position.Y, 4);
        Assert.Equal(new[] { "cb@20", "done@30" }, log);
    }

    [Fact]
    public void A_shake_stays_within_strength_and_returns_home()
    {
        var so = new SceneObject("Cam");
        so.Transform.LocalPosition = new Vector3(1, 2, 3);
        so.Transform.ShakePosition(0.5f, new Vector3(0.5f, 0.2f, 0f), vibrato: 20);
        float maxX = 0f, maxY = 0f;
        // 24 frames are 0.48 s, just short of the 0.5 s shake, so each sample is taken while it
        // still runs.
        for (int i = 0; i < 24; i++)
        {
            Host.Frame();
            var d = so.Transform.LocalPosition - new Vector3(1, 2, 3);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
            maxY = MathF.Max(maxY, MathF.Abs(d.Y));
            Assert.Equal(0f, d.Z, 5);
        }
        // The lower bounds prove that the shake moved at all, and the upper ones allow a little
        // rounding over the strength.
        Assert.InRange(maxX, 0.05f, 0.5001f);
        Assert.InRange(maxY, 0.01f, 0.2001f);
        Host.RunFrames(5);
        Assert.Equal(new Vector3(1, 2, 3), so.Transform.LocalPosition);
    }

    [Fact]
    public void Value_fill_slider_and_typewriter_tweens_reach_their_ends()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var img = UiFactory.CreateImage("Img", canvas.Transform, Color.White);
        img.Type = ImageType.Filled;
        img.FillAmount = 0f;
        img.TweenFillAmount(1f, 0.2f);
        var slider = UiFactory.Create("Slider", canvas.Transform).SceneObject.AddComponent<Slider>();
        // Raised before the tween, since the default maximum of 1 would hold the value far below
        // 10.
        slider.MaxValue = 10f;
        slider.TweenValue(10f, 0.2f);
        var text = UiFactory.CreateText("T", canvas.Transform, "<b>Hello</b>", 20);
        text.TweenTypewriter(0.5f);
        Color c = Color.Black;
        Tweens.To(() => c, x => c = x, Color.White, 0.2f);
        Host.RunFrames(10);
        // After 0.2 s of 0.5 s, two fifths of the 5 visible letters show. The markup tags do not
        // count, or the number would be higher.
        Assert.Equal(2, text.VisibleCharacters);
        Host.RunFrames(15);
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(5, text.VisibleCharacters);
        Assert.Equal(Color.White, c);
    }
}
