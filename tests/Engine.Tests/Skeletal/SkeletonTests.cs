using System.Numerics;
using Engine.Skeletal;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonTests : EngineTest
{
    /// <summary>A root with an arm 10 up; "swing" turns the arm 0→90 over 1 s, "grow" doubles its scale, "blink" fades the hand.</summary>
    private const string Rig = """
        { "width": 100, "height": 120, "defaultMix": 0.5,
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "y": 10 }, { "name": "hand", "parent": "arm", "x": 20 } ],
          "slots": [ { "name": "arm", "bone": "arm", "width": 20, "height": 4, "x": 10 },
                     { "name": "hand", "bone": "hand", "shape": "triangle", "width": 6, "height": 6, "color": "#ff0000ff" },
                     { "name": "ghost", "bone": "root", "shape": "none" } ],
          "mixes": [ { "from": "grow", "to": "swing", "duration": 0 } ],
          "animations": {
            "swing": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
                       "events": [ { "time": 0.5, "name": "half", "int": 7, "string": "mid" }, { "time": 1, "name": "end" } ] },
            "grow": { "duration": 2, "bones": { "arm": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 2, "x": 2, "y": 2 } ] },
                                                "hand": { "translate": [ { "time": 0, "x": 0 }, { "time": 1, "x": 10, "curve": "stepped" }, { "time": 2, "x": 30 } ] } } },
            "blink": { "duration": 1, "slots": { "hand": { "color": [ { "time": 0, "color": "#ff0000ff", "curve": "smooth" }, { "time": 1, "color": "#ff000000" } ] } } }
          } }
        """;

    private readonly SkeletonData data = SkeletonData.FromJson(Rig, "Test");

    private (Skeleton Skeleton, SkeletonAnimationState State) Make() => (new Skeleton(data), new SkeletonAnimationState(data));

    private static void Step(SkeletonAnimationState state, Skeleton skeleton, float dt)
    {
        state.Update(dt);
        state.Apply(skeleton);
    }

    [Fact]
    public void The_pose_at_a_keyed_time_places_children_through_their_parents()
    {
        var (skeleton, state) = Make();
        Assert.Equal(1f, data.FindAnimation("swing")!.Duration);   // lasts to its last key
        state.SetAnimation(0, "swing", false);
        Step(state, skeleton, 0.5f);

        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(45f, arm.Rotation, 3);
        // The hand sits 20 along the turned arm, which starts 10 up.
        Assert.Equal(20f * MathF.Cos(MathF.PI / 4), hand.WorldX, 3);
        Assert.Equal(10f + 20f * MathF.Sin(MathF.PI / 4), hand.WorldY, 3);
        Assert.Equal(45f, hand.WorldRotation, 3);

        // Past the end of a one-shot the pose holds at the last key.
        Step(state, skeleton, 2f);
        Assert.Equal(90f, arm.Rotation, 3);
        Assert.Equal(10f + 20f, hand.WorldY, 3);

        // Scales multiply the setup, stepped keys hold, eased colours run between keys.
        state.SetAnimation(0, "grow", false);
        state.SetAnimation(1, "blink", false);
        Step(state, skeleton, 1.5f);   // "grow" from "swing" has the default half-second mix: done by now
        Assert.Equal(1.75f, arm.ScaleX, 3);
        Assert.Equal(0f, arm.Rotation, 3);
        Assert.Equal(20f + 10f, hand.X, 3);            // stepped: still the key at 1 s
        Assert.Equal(0f, skeleton.FindSlot("hand")!.Color.A, 3);   // "blink" ended at 1 s
        state.ClearTrack(1);
        state.SetAnimation(1, "blink", false);          // on an empty track: no fade from the old pass
        Step(state, skeleton, 0.25f);
        Assert.Equal(1f - (0.25f * 0.25f * (3f - 2f * 0.25f)), skeleton.FindSlot("hand")!.Color.A, 3);
    }

    [Fact]
    public void Replacing_an_animation_cross_fades_and_ends_the_old_one_when_the_fade_is_over()
    {
        var (skeleton, state) = Make();
        var log = new List<string>();
        state.Start += e => log.Add("start " + e);
        state.End += e => log.Add("end " + e);
        var swing = state.SetAnimation(0, "swing", false);
        Step(state, skeleton, 1f);                       // arm at 90

        var grow = state.SetAnimation(0, "grow", false);
        Assert.Same(swing, grow.MixingFrom);
        Assert.Equal(0.5f, grow.MixDuration);
        Step(state, skeleton, 0.25f);
        var arm = skeleton.FindBone("arm")!;
        // Halfway through the fade: the turn only "swing" keyed fades back toward the setup pose,
        // the scale only "grow" keys fades in from the setup pose.
        Assert.Equal(45f, arm.Rotation, 3);
        Assert.Equal(1f + 0.5f * 0.125f, arm.ScaleX, 3);
        Assert.DoesNotContain("end swing", log);

        Step(state, skeleton, 0.25f);
        Assert.Null(grow.MixingFrom);
        Assert.Equal(0f, arm.Rotation, 3);
        Assert.Equal(1.25f, arm.ScaleX, 3);
        Assert.Equal(new[] { "start swing", "start grow", "end swing" }, log);

        // A pair with a mix of its own: no fade at all.
        var back = state.SetAnimation(0, "swing", false);
        Assert.Null(back.MixingFrom);
        Step(state, skeleton, 0.5f);
        Assert.Equal(45f, arm.Rotation, 3);
        Assert.Equal(1f, arm.ScaleX, 3);

        // Both sides key the turn: an exact cross-fade between the two poses.
        data.SetMix("swing", "swing", 1f);
        state.SetAnimation(0, "swing", false);
        Step(state, skeleton, 0.5f);
        // Halfway: the old pass has run on to its end (90°), the new one is at 45°.
        Assert.Equal(0.5f * 90f + 0.5f * 45f, arm.Rotation, 3);
    }

    [Fact]
    public void Completion_and_keyed_events_fire_once_per_pass_and_a_listener_can_chain_the_next_animation()
    {
        var (skeleton, state) = Make();
        var log = new List<string>();
        state.Complete += e => log.Add("complete " + e + (e.Loop ? " loop" : ""));
        state.Event += (e, ev) => log.Add($"event {ev.Name} {ev.Int} {ev.String}");
        var loop = state.SetAnimation(0, "swing", true);
        int own = 0;
        loop.Complete += _ => own++;
        Step(state, skeleton, 0.4f);
        Assert.Empty(log);
        Step(state, skeleton, 2.2f);                     // to 2.6 s: two ends, three halves... 0.5, 1.5, 2.5
        Assert.Equal(new[]
        {
            "event half 7 mid", "event end 0 ", "complete swing loop",
            "event half 7 mid", "event end 0 ", "complete swing loop",
            "event half 7 mid",
        }, log);
        Assert.Equal(2, own);
        Assert.Equal(0.6f, loop.AnimationTime, 3);

        // A one-shot completes once; its listener plays the next one straight away.
        log.Clear();
        state.Complete += e => { if (e.Animation.Name == "swing" && !e.Loop) state.SetAnimation(0, "grow", false); };
        state.SetAnimation(0, "swing", false);
        Step(state, skeleton, 1f);
        Assert.Equal("grow", state.GetCurrent(0)!.Animation.Name);
        Step(state, skeleton, 5f);
        Assert.Equal(new[] { "event half 7 mid", "event end 0 ", "complete swing", "complete grow" }, log);

        // Queued after the current one ends.
        var queued = state.AddAnimation(0, "swing", false, 0f);
        Step(state, skeleton, 0.1f);
        Assert.Same(queued, state.GetCurrent(0));

        // Time scale 0 freezes the clock; unknown names are refused.
        state.TimeScale = 0f;
        Step(state, skeleton, 10f);
        Assert.Equal(0f, queued.TrackTime, 4);
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "nope", false));
        state.ClearTrack(0);
        state.Apply(skeleton);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal(1f, skeleton.FindBone("arm")!.ScaleX);
    }

    [Theory]
    [InlineData(1.2f, 20f)]     // its 15th pass ends at 18 s, where 18 / 1.2 rounds to just under 15
    [InlineData(0.7f, 40f)]
    public void A_loop_raises_one_completion_per_pass_however_its_pass_ends_round(float duration, float seconds)
    {
        var rig = SkeletonData.FromJson($$"""
            { "bones": [ { "name": "root" } ],
              "animations": { "pulse": { "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                                         "events": [ { "time": 0, "name": "beat" } ] } } }
            """);
        var state = new SkeletonAnimationState(rig);
        int completes = 0, beats = 0;
        state.Complete += _ => completes++;
        state.Event += (_, _) => beats++;
        var entry = state.SetAnimation(0, "pulse", true);
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++) state.Update(1f / 60f);
        int passes = (int)MathF.Floor(entry.TrackTime / duration + 1e-4f);
        Assert.Equal(passes, completes);
        Assert.Equal(entry.CompletedLoops, completes);
        Assert.InRange(beats, passes, passes + 1);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { """{ "bones": [] }""", "no bones" },
        { """{ "bones": [ { "name": "a", "parent": "b" } ] }""", "parent \"b\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "unknown bone \"x\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "shape": "star" } ] }""", "shape \"star\"" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "b": { "rotate": [] } } } } }""", "unknown bone \"b\"" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "out of time order" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "a": { "rotate": [ { "curve": "wobbly" } ] } } } } }""", "curve \"wobbly\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "color": "pink" } ] }""", "not a colour" },
        { """{ "bones": [ { "name": "a" } """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_rig_is_refused_with_the_fault_named(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson(json));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_missing_or_broken_resource_logs_and_gives_no_rig()
    {
        Assert.Null(SkeletonData.Load("Skeletons/NoSuchRig"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchRig"));
        var view = new SceneObject("View").AddComponent<RectTransform>().SceneObject.AddComponent<SkeletonGraphic>();
        Assert.False(view.Load("Skeletons/NoSuchRig"));
        Assert.Null(view.AnimationState);
    }

    [Fact]
    public void The_view_draws_slots_on_its_bones_advances_by_frame_time_and_allocates_nothing_when_warm()
    {
        var ui = new UiTestScene(Host);
        var rt = UiFactory.Create("Rig", ui.Canvas.Transform, new Vector2(100, 100));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(300, 200);   // the pivot (skeleton origin) at screen (300, 200)
        var view = rt.SceneObject.AddComponent<SkeletonGraphic>();
        view.StartingAnimation = "swing";
        view.StartingLoop = true;
        view.Scale = 2f;
        view.SkeletonData = data;
        view.SetNativeSize();
        Assert.Equal(new Vector2(200, 240), rt.SizeDelta);
        Host.Frame();

        var quads = UiDrawList.Ui.Commands.Where(c => c.Kind == UiDrawKind.Quad).ToList();
        Assert.Equal(2, quads.Count);                   // the "none" slot draws nothing
        // The arm's lower-left corner: 2 below a bone 10 up, doubled (turned only 1.5° yet); screen y runs down from 720.
        var arm = quads[0];
        Assert.Equal(new Vector2(300, 720 - 200 - 2 * (10 - 2)), arm.P0, new Vec2Tolerance(1f));
        var hand = quads[1];
        Assert.Equal(hand.P2, hand.P3);                 // a wedge
        Assert.Equal(Color.Red, hand.Color);

        // Frame time drives it; time scale 0 on the view freezes it; unscaled time runs through a pause.
        var entry = view.AnimationState!.GetCurrent(0)!;
        Host.RunFrames(29);
        Assert.Equal(0.5f, entry.TrackTime, 3);
        view.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.Equal(0.5f, entry.TrackTime, 3);
        view.TimeScale = 1f;
        Time.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.Equal(0.5f, entry.TrackTime, 3);
        view.UnscaledTime = true;
        Host.RunFrames(30);
        Assert.Equal(1f, entry.TrackTime, 3);

        int completes = 0;
        Host.RunFrames(10);
        view.AnimationState.Complete += _ => completes++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(120);                            // two loop passes, events and completions included
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void The_shipped_wheel_and_countdown_rigs_play_their_chains_to_completion()
    {
        var ui = new UiTestScene(Host);
        var wheel = UiFactory.Create("Wheel", ui.Canvas.Transform).SceneObject.AddComponent<SkeletonGraphic>();
        Assert.True(wheel.Load("Skeletons/SpinWheel"));
        wheel.UnscaledTime = true;
        var state = wheel.AnimationState!;
        foreach (var name in new[] { "intro", "takeOff", "spin", "idle", "done" })
            Assert.NotNull(wheel.SkeletonData!.FindAnimation(name));

        // The wheel popup's chain: each one-shot's completion plays the next, until it rests on "idle".
        var played = new List<string>();
        state.Complete += e =>
        {
            played.Add(e.Animation.Name);
            string? next = e.Animation.Name switch { "intro" => "takeOff", "takeOff" => "idle", "spin" => "done", _ => null };
            if (next is not null) state.SetAnimation(0, next, false);
        };
        Time.TimeScale = 0f;                       // the popup pauses the game
        state.SetAnimation(0, "intro", false);
        Host.RunSeconds(3f);
        Assert.Equal(new[] { "intro", "takeOff", "idle" }, played);
        state.SetAnimation(0, "spin", false);
        Host.RunSeconds(2f);
        // Mid-spin the wheel has turned a good way round.
        Assert.InRange(wheel.Skeleton!.FindBone("wheel")!.Rotation, -1800f, -900f);
        Host.RunSeconds(2f);
        Assert.Equal(new[] { "intro", "takeOff", "idle", "spin", "done" }, played);

        var countdown = UiFactory.Create("Countdown", ui.Canvas.Transform).SceneObject.AddComponent<SkeletonGraphic>();
        Assert.True(countdown.Load("Skeletons/RevivalCountdown"));
        countdown.UnscaledTime = true;
        var seconds = new List<int>();
        int done = 0;
        countdown.AnimationState!.Event += (_, ev) => seconds.Add(ev.Int);
        countdown.AnimationState.Complete += _ => done++;
        var run = countdown.AnimationState.SetAnimation(0, "animation", false);
        Assert.Equal(6f, run.Animation.Duration);
        Host.RunSeconds(5.5f);
        Assert.Equal(0, done);
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, seconds);
        Host.RunSeconds(1f);
        Assert.Equal(1, done);
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
