/*
 * Exercises the animator from end to end: transitions, triggers, clip events, root motion,
 * blending, IK, state behaviours and loading from JSON. Most tests build a controller, put it on
 * the Hero/Body/Arm hierarchy through Rig, and then advance time either with Host frames or by
 * calling Update by hand. The small behaviours at the top record what the animator calls back.
 * Expected numbers rest on the frame length of 0.02 s set in the constructor, so changing it, or
 * the length of a clip, shifts many of them.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class EventSink : Behaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Clip events name these methods as strings, so renaming one breaks the tests without a
    /// compile error. The parameter type selects the event value passed: text for Step, a float for
    /// Hit, nothing for Ping.
    /// </summary>
    public void Step(string arg) => Calls.Add("step:" + arg);
    public void Hit(float power) => Calls.Add($"hit:{power}");
    public void Ping() => Calls.Add("ping");
}

public sealed class MoveTaker : Behaviour, IAnimatorMoveHandler
{
    public Vector3 Total;

    /// <summary>
    /// Adds up the motion offered per step. While this component sits beside the animator, the root
    /// itself is not moved.
    /// </summary>
    public void OnAnimatorMove() => Total += GetComponent<Animator>()!.DeltaPosition;
}

public sealed class LogBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Static, so the behaviours of Idle and Run write to one list and their relative order can be
    /// checked. The AnimatorTests constructor empties it, as entries would otherwise carry over
    /// between tests.
    /// </summary>
    public static readonly List<string> Log = new();

    public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add("enter " + s.Name);
    /// <summary>
    /// Repeats are dropped only when they directly follow each other: three updates of Idle in a
    /// row leave one entry, while alternating updates of two states are all kept.
    /// </summary>
    public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) { if (Log.Count == 0 || Log[^1] != "update " + s.Name) Log.Add("update " + s.Name); }
    public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add("exit " + s.Name);
}

public sealed class AnimatorTests : EngineTest
{
    private readonly AnimationClip idle = new("Idle", 1f, loop: true);
    /// <summary>
    /// Two units a second forward, so 50 frames of 0.02 s cover 2 units.
    /// </summary>
    private readonly AnimationClip run = new("Run", 0.5f, loop: true) { RootVelocity = new Vector3(0, 0, 2) };
    private readonly AnimationClip jump = new("Jump", 1f);

    public AnimatorTests()
    {
        // Fifty frames make one second; the frame counts in the tests below are chosen on that
        // basis.
        Host.FrameDelta = 0.02f;
        LogBehaviour.Log.Clear();
        // The arm swings from 0 to 90 degrees about x over a loop of the idle clip.
        idle.SetRotation("Body/Arm", t => Mathx.Euler(new Vector3(90f * t, 0, 0)));
        // The rotation ignores the time, so Run holds the arm at 45 degrees about z throughout,
        // which makes blends with Idle easy to predict.
        run.SetRotation("Body/Arm", _ => Mathx.Euler(new Vector3(0, 0, 45)));
    }

    /// <summary>
    /// Builds the shared graph: Idle and Run swap around a Speed of 0.1 with a fade of 0.1 s, and
    /// Jump can be entered from any state. It makes a new controller per call but uses the clips of
    /// the test instance.
    /// </summary>
    private AnimatorController Controller()
    {
        var c = new AnimatorController("Hero");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Grounded", AnimatorControllerParameterType.Bool).DefaultBool = true;
        var l = c.AddLayer("Base");
        var sIdle = l.AddState("Idle", idle);
        sIdle.Tag = "Calm";
        sIdle.AddStateMachineBehaviour<LogBehaviour>();
        var sRun = l.AddState("Run", run);
        sRun.AddStateMachineBehaviour<LogBehaviour>();
        var sJump = l.AddState("Jump", jump);
        sIdle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f).Duration = 0.1f;
        sRun.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f).Duration = 0.1f;
        // A zero duration makes the jump take effect within one step. Barring the transition to
        // itself keeps a second trigger from restarting Jump while it plays.
        var toJump = l.AddAnyStateTransition("Jump").When("Jump");
        toJump.Duration = 0f;
        toJump.CanTransitionToSelf = false;
        // This transition has no condition; the exit time of 1 alone releases it, when the
        // one-second clip has played through.
        var back = sJump.AddTransition("Idle");
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0f;
        return c;
    }

    /// <summary>
    /// The child names must stay Body and Arm, because the clips address the arm by the path
    /// "Body/Arm" below the animator. Without an argument the controller from Controller() is used.
    /// </summary>
    private (SceneObject Root, Animator Animator, Transform Arm) Rig(RuntimeAnimatorController? controller = null)
    {
        var root = new SceneObject("Hero");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        var a = root.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller ?? Controller();
        return (root, a, arm.Transform);
    }

    [Fact]
    public void Going_back_and_forth_between_two_states_allocates_nothing()
    {
        // Without state behaviours (the log's entries are strings): only the animator's own work is measured.
        var c = new AnimatorController("Walker");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var l = c.AddLayer("Base");
        var sIdle = l.AddState("Idle", idle);
        var sRun = l.AddState("Run", run);
        sIdle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f).Duration = 0.1f;
        sRun.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f).Duration = 0.1f;
        var (_, a, _) = Rig(c);
        // Binding and the first step happen here, outside the measurement.
        Host.Frame();

        // Ten frames are 0.2 s, twice the fade, so both changes complete and a pass ends in Idle
        // where it began. That makes the pass repeatable.
        long least = TestSupport.Allocations.Least(() =>
        {
            a.SetFloat("Speed", 1f);
            Host.RunFrames(10);
            a.SetFloat("Speed", 0f);
            Host.RunFrames(10);
        }, 1);

        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_freshly_bound_animators_first_cross_fade_allocates_nothing()
    {
        var c = new AnimatorController("Walker");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var l = c.AddLayer("Base");
        l.AddState("Idle", idle).AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f).Duration = 0.1f;
        l.AddState("Run", run).AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f).Duration = 0.1f;
        // Steps the animator directly for 10 × 0.02 = 0.2 s, enough to finish the 0.1 s fade.
        void Walk(Animator a)
        {
            a.SetFloat("Speed", 1f);
            for (int i = 0; i < 10; i++) a.Update(0.02f);
        }
        // The same steps once on another animator, so the measured one runs code that is already compiled.
        var (_, warm, _) = Rig(c);
        warm.Rebind();
        Walk(warm);
        var (_, fresh, _) = Rig(c);
        // Binding is forced now so that it falls outside the measured steps.
        fresh.Rebind();

        // An animator has just one first cross-fade, so the work can't be repeated to take the
        // least result; the bytes are counted over a single run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(fresh);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(fresh.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Parameters_drive_transitions_with_a_cross_fade_and_state_info()
    {
        var (_, a, _) = Rig();
        Host.Frame();
        Assert.True(a.IsInitialized);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A state answers to its bare name and also to the name prefixed with its layer.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base.Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Calm"));
        a.SetFloat("Speed", 1f);
        // One frame is 0.02 s into a fade of 0.1 s, so Idle is still current and Run is next.
        Host.Frame();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));
        // With these five frames 0.12 s have passed, and the fade is over.
        Host.RunFrames(5);
        Assert.False(a.IsInTransition(0));
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.5f, info.Length);
        Assert.True(info.Loop);
        // One second is two loops of the 0.5 s clip, and the time already played during the fade
        // lifts the total above 2.
        Host.RunFrames(50);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 2f, "a looping state's time grows past 1");
        Assert.Equal(Animator.StringToHash("Run"), a.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(a.GetFloat(Animator.StringToHash("Speed")), a.GetFloat("Speed"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it()
    {
        var (_, a, _) = Rig();
        Host.Frame();
        a.SetTrigger("Jump");
        Host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.IsTriggerSet("Jump"));
        // In Jump the any-state transition may not restart it: the trigger waits.
        a.SetTrigger("Jump");
        Host.RunFrames(10);
        Assert.True(a.IsTriggerSet("Jump"));
        // The waiting trigger must be cleared before Jump ends, or the any-state transition would
        // fire again from Idle.
        a.ResetTrigger("Jump");
        // Together with the earlier frames this passes the one second that Jump needs to reach its
        // exit time.
        Host.RunFrames(45);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "the jump left on its exit time");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    [Fact]
    public void A_damped_float_moves_by_smooth_damp_and_unknown_parameters_warn()
    {
        var (_, a, _) = Rig();
        float vel = 0f;
        // The expected value is one smoothing step from 0 toward 1 starting at rest, with the same
        // 0.2 s smoothing time and 0.02 s step as the call below.
        float expected = Mathx.SmoothDamp(0f, 1f, ref vel, 0.2f, float.PositiveInfinity, 0.02f);
        a.SetFloat("Speed", 1f, 0.2f, 0.02f);
        Assert.Equal(expected, a.GetFloat("Speed"), 5);
        // These 200 steps add up to 4 s, twenty times the smoothing time, which is ample to settle
        // within three decimals.
        for (int i = 0; i < 200; i++) a.SetFloat("Speed", 1f, 0.2f, 0.02f);
        Assert.Equal(1f, a.GetFloat("Speed"), 3);
        // Setting an unknown parameter is expected to log a message and carry on, not to throw.
        a.SetFloat("Nope", 3f);
        Assert.Contains(Logs, l => l.Text.Contains("Parameter 'Nope' does not exist."));
        Assert.True(a.GetBool("Grounded"));
    }

    [Fact]
    public void Events_fire_in_order_once_per_loop_even_when_one_step_crosses_several()
    {
        var clip = new AnimationClip("Walk", 1f, loop: true);
        // Added out of order on purpose: the later event comes first, yet firing must follow the
        // event times.
        clip.AddEvent(new AnimationEvent(0.75f, "Step", "R"));
        clip.AddEvent(new AnimationEvent(0.25f, "Step", "L"));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", clip);
        var (root, a, _) = Rig(c);
        var sink = root.AddComponent<EventSink>();
        a.UpdateMode = AnimatorUpdateMode.AnimatePhysics; // stepped by hand below
        // One step of 2.6 s over a one-second loop crosses 0.25, 0.75, 1.25, 1.75 and 2.25, which
        // gives L, R, L, R, L.
        a.Update(2.6f);
        Assert.Equal(new[] { "step:L", "step:R", "step:L", "step:R", "step:L" }, sink.Calls);
        // At 2.7 s nothing new has been crossed; the next step reaches 2.8 s and passes the R at
        // 2.75.
        a.Update(0.1f);
        Assert.Equal(5, sink.Calls.Count);
        a.Update(0.1f);
        Assert.Equal("step:R", sink.Calls[^1]);
    }

    [Fact]
    public void A_switched_off_behaviour_still_receives_its_clips_events()
    {
        var clip = new AnimationClip("GetIn", 1f);
        clip.AddEvent(new AnimationEvent(0.3f, "Step", "in"));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("GetIn", clip);
        var (root, a, _) = Rig(c);
        var sink = root.AddComponent<EventSink>();
        sink.Enabled = false;
        a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        // The step to 0.5 s crosses the event at 0.3 s, which must reach the sink although it is
        // disabled.
        a.Update(0.5f);
        Assert.Equal(new[] { "step:in" }, sink.Calls);
    }

    [Fact]
    public void Start_and_end_events_of_a_clip_fire_once_and_events_are_read_and_replaced()
    {
        var clip = new AnimationClip("Attack", 1f);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Attack", clip);
        var (root, a, _) = Rig(c);
        var sink = root.AddComponent<EventSink>();
        // The events are added after the controller was assigned, and again out of time order.
        clip.AddEvent(new AnimationEvent(0f, "Step", "start"));
        clip.AddEvent(new AnimationEvent(1f, "Step", "end"));
        clip.AddEvent(new AnimationEvent(0.5f, "Hit") { FloatParameter = 2.5f });
        // Eighty frames are 1.6 s, well past the end of the one-second clip, so an end event that
        // repeated while the clip is held would be caught.
        Host.RunFrames(80);
        Assert.Equal(new[] { "step:start", "hit:2.5", "step:end" }, sink.Calls);

        var events = clip.Events;
        Assert.Equal(new[] { 0f, 0.5f, 1f }, events.Select(e => e.Time));
        events[1].FunctionName = "Ping"; // a copy: the clip keeps its own until set back
        Assert.Equal("Hit", clip.Events[1].FunctionName);
        // Dropping the two Step events leaves the middle one, now renamed to Ping; assigning the
        // array is what puts the edited copy into effect.
        clip.Events = events.Where(e => e.FunctionName != "Step").ToArray();
        sink.Calls.Clear();
        // The clip has already run out, so it has to be started again from 0 for its events to
        // fire.
        a.Play("Attack", 0, 0f);
        Host.RunFrames(60);
        Assert.Equal(new[] { "ping" }, sink.Calls);
    }

    [Fact]
    public void Root_motion_moves_along_the_body_or_goes_to_the_move_hook()
    {
        var (root, a, _) = Rig();
        a.ApplyRootMotion = true;
        root.Transform.Rotation = Mathx.Euler(new Vector3(0, 90, 0)); // facing +x
        // Run falls back to Idle below 0.1, so Speed has to stay up for the whole walk.
        a.SetFloat("Speed", 1f);
        Host.Frame();
        a.Play("Run", 0, 0f);
        // One second at 2 units a second gives 2 units, along x because the body was turned by 90
        // degrees.
        Host.RunFrames(50);
        Assert.Equal(2f, root.Transform.Position.X, 2);
        Assert.Equal(0f, root.Transform.Position.Z, 2);
        Assert.Equal(2f, a.Velocity.Length(), 2);

        var taker = root.AddComponent<MoveTaker>();
        var before = root.Transform.Position;
        // Half a second at 2 units a second hands 1 unit to the taker, while the root must stay
        // exactly where it was.
        Host.RunFrames(25);
        Assert.Equal(before, root.Transform.Position);
        Assert.Equal(1f, taker.Total.X, 2);
    }

    [Fact]
    public void An_override_controller_swaps_clips_by_name()
    {
        var baseController = Controller();
        var sprint = new AnimationClip("Sprint", 0.4f, loop: true) { RootVelocity = new Vector3(0, 0, 6) };
        // The key is the name of the clip to replace; the states and transitions of the base
        // controller stay in use.
        var over = new AnimatorOverrideController(baseController) { ["Run"] = sprint };
        var (root, a, _) = Rig(over);
        a.ApplyRootMotion = true;
        a.SetFloat("Speed", 1f);
        Host.Frame();
        a.Play("Run", 0, 0f);
        // One second of Sprint moves 6 units, where the replaced Run would have moved 2.
        Host.RunFrames(50);
        Assert.Equal(6f, root.Transform.Position.Z, 2);
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.Contains(sprint, over.AnimationClips);
        Assert.DoesNotContain(run, over.AnimationClips);
    }

    [Fact]
    public void The_pose_follows_the_clip_and_a_cross_fade_blends_it()
    {
        var (_, a, arm) = Rig();
        a.Play("Idle", 0, 0.5f);
        // A step of zero seconds applies the pose without advancing: half of the 90 degree swing
        // is 45.
        a.Update(0f);
        Assert.Equal(45f, arm.LocalEulerAngles.X, 1);
        a.Play("Idle", 0, 0f);
        a.CrossFadeInFixedTime("Run", 1f);
        a.Update(0.5f);
        a.SetFloat("Speed", 1f); // so run stays once reached
        // Half way from idle at 0.5 (45 about x) to run (45 about z).
        var expected = Quaternion.Slerp(Mathx.Euler(new Vector3(45, 0, 0)), Mathx.Euler(new Vector3(0, 0, 45)), 0.5f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.9999f);
        // The total of 1.1 s exceeds the one-second fade, leaving the pose to Run alone.
        a.Update(0.6f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void State_behaviours_see_enter_update_and_exit()
    {
        var (_, a, _) = Rig();
        Host.Frame();
        a.SetFloat("Speed", 1f);
        Host.RunFrames(10);
        var log = LogBehaviour.Log;
        Assert.Equal("enter Idle", log[0]);
        Assert.Equal("update Idle", log[1]);
        int enterRun = log.IndexOf("enter Run"), exitIdle = log.IndexOf("exit Idle");
        // Run must be entered before Idle is exited, as both play during the fade. IndexOf gives
        // -1 for a missing entry, which fails this check as well.
        Assert.True(enterRun > 1 && exitIdle > enterRun, string.Join(", ", log));
        Assert.Contains("update Run", log.Skip(enterRun));
        Assert.DoesNotContain("update Idle", log.Skip(exitIdle));
        Assert.NotNull(a.GetBehaviour<LogBehaviour>());
    }

    [Fact]
    public void Unscaled_animators_play_while_paused_and_speed_minus_one_plays_backwards()
    {
        var clip = new AnimationClip("Panel", 1f);
        var c = new AnimatorController();
        c.AddParameter("Dir", AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        var state = c.AddLayer("Base").AddState("Panel", clip);
        // The parameter acts as a factor on the state's speed, so its default of 1 plays forward
        // at normal speed.
        state.SpeedParameter = "Dir";
        var (_, a, _) = Rig(c);
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // With scaled time stopped, 25 frames still have to advance the clip by 25 × 0.02 = 0.5.
        Time.TimeScale = 0f;
        Host.RunFrames(25);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        a.SetFloat("Dir", -1f);
        // Ten frames backwards take 0.2 off, from 0.5 to 0.3.
        Host.RunFrames(10);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal(-1f, a.GetCurrentAnimatorStateInfo(0).SpeedMultiplier);
    }

    [Fact]
    public void A_controller_reads_from_json()
    {
        const string json = """
        {
          "name": "Door",
          "parameters": [ { "name": "Open", "type": "Bool" }, { "name": "Kick", "type": "Trigger" } ],
          "clips": [ { "name": "Shut", "length": 1, "loop": true },
                     { "name": "Opening", "length": 0.5, "events": [ { "time": 0.5, "function": "Ping" } ] } ],
          "layers": [ {
            "name": "Base", "defaultState": "Closed",
            "states": [
              { "name": "Closed", "clip": "Shut", "transitions": [ { "to": "Opened", "duration": 0, "conditions": [ { "parameter": "Open", "mode": "If" } ] } ] },
              { "name": "Opened", "clip": "Opening", "tag": "Open" } ],
            "anyState": [ { "to": "Closed", "duration": 0, "conditions": [ { "parameter": "Kick" } ] } ]
          } ]
        }
        """;
        var c = AnimatorController.FromJson(json);
        var (root, a, _) = Rig(c);
        var sink = root.AddComponent<EventSink>();
        Host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        a.SetBool("Open", true);
        // The 0.8 s run past the end of the half-second clip, so the event placed exactly at its
        // end must have fired, and just once.
        Host.RunFrames(40);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Open"));
        Assert.Equal(new[] { "ping" }, sink.Calls);
        a.SetTrigger("Kick");
        // A single frame is enough because the transition has no duration. Open is still true, so
        // further frames would lead out of Closed again.
        Host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.Equal(new[] { "Shut", "Opening" }, c.AnimationClips.Select(x => x.Name));
    }

    [Fact]
    public void Limb_IK_puts_the_hand_on_its_goal()
    {
        var root = new SceneObject("Rig");
        var upper = new SceneObject("RightUpperArm"); upper.Transform.SetParent(root.Transform, false);
        var lower = new SceneObject("RightLowerArm"); lower.Transform.SetParent(upper.Transform, false); lower.Transform.LocalPosition = new Vector3(0, -1, 0);
        var hand = new SceneObject("RightHand"); hand.Transform.SetParent(lower.Transform, false); hand.Transform.LocalPosition = new Vector3(0, -1, 0);
        var c = new AnimatorController();
        c.AddLayer("Base").IKPass = true;
        c.Layers[0].AddState("Still", new AnimationClip("Still"));
        var a = root.AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        // The goal lies 1.5 from the shoulder, inside the arm's full reach of 2, so the elbow has
        // to bend for the hand to get there.
        var goal = new Vector3(1f, -1f, 0.5f);
        a.SetIKPosition(AvatarIKGoal.RightHand, goal);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.Update(0.02f);
        Assert.True(Vector3.Distance(goal, hand.Transform.Position) < 1e-3f, $"hand at {hand.Transform.Position}");
        // The upper arm must keep its length of 1, so the solver may rotate the bones but not
        // stretch them.
        Assert.Equal(1f, Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 3);
    }

    [Fact]
    public void A_1d_blend_mixes_root_motion_length_and_pose_by_its_parameter()
    {
        var walk = new AnimationClip("Walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1) };
        var sprint = new AnimationClip("Sprint", 0.5f, loop: true) { RootVelocity = new Vector3(0, 0, 3) };
        walk.SetRotation("Body/Arm", _ => Quaternion.Identity);
        sprint.SetRotation("Body/Arm", _ => Mathx.Euler(new Vector3(80, 0, 0)));
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Move", new BlendTree("Move") { BlendParameter = "Speed" }.AddChild(walk, 0f).AddChild(sprint, 1f));
        var (root, a, arm) = Rig(c);
        a.ApplyRootMotion = true;
        // At 0.25 between the thresholds 0 and 1, Walk weighs 0.75 and Sprint 0.25. Root speed is
        // then 0.75 × 1 + 0.25 × 3 = 1.5, length 0.75 × 1 + 0.25 × 0.5 = 0.875, and the arm angle
        // 0.25 × 80 = 20 degrees.
        a.SetFloat("Speed", 0.25f);
        a.Update(1f);
        Assert.Equal(1.5f, root.Transform.Position.Z, 3);
        Assert.Equal(0.875f, a.GetCurrentAnimatorStateInfo(0).Length, 3);
        Assert.Equal(20f, arm.LocalEulerAngles.X, 1);
        Assert.Equal(new[] { 0.75f, 0.25f }, a.GetCurrentAnimatorClipInfo(0).Select(ci => ci.Weight));
    }

    public sealed class Watcher : Behaviour, IAnimatorIKHandler
    {
        public Vector3 Target;
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtPosition(Target);
            a.SetLookAtWeight(1f);
        }
    }

    [Fact]
    public void The_look_at_hook_turns_the_head_toward_its_target()
    {
        var root = new SceneObject("Rig");
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        // Head and target share the height 1.7, so the turn is about the vertical axis alone.
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var c = new AnimatorController();
        c.AddLayer("Base").IKPass = true;
        c.Layers[0].AddState("Still", new AnimationClip("Still"));
        // LookAtBone is left unset here, and the child called "Head" is expected to turn all the
        // same.
        var a = root.AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        var w = root.AddComponent<Watcher>();
        w.Target = new Vector3(5, 1.7f, 5); // 45 degrees to the right
        a.Update(0.02f);
        Assert.Equal(45f, head.Transform.EulerAngles.Y, 1);
    }
}
