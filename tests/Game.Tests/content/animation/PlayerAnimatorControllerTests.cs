/*
 * Checks the controller that PlayerAnimatorController makes against what the character code needs
 * from it: the parameter and state names, clip events timed ahead of the exit, vaults and walking
 * played on a hero body, and the handling of a bad description. Some tests only inspect a
 * controller made on a bare object. The ones that play animation lay a floor first, put a
 * HeroBodyFixture on it and step frames before they read flags, states or bone rotations.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.Tests.Player.Controller;

namespace Game.Tests.Content.Animation;

public sealed class PlayerAnimatorControllerTests : EngineTest
{
    public PlayerAnimatorControllerTests() => host.FrameDelta = 0.02f;

    private static AnimatorController Shipped() => PlayerAnimatorController.Create(new SceneObject("Bare").Transform)!;

    [Fact]
    public void The_shipped_controller_has_every_name_the_body_writes_and_tests_and_the_body_sets_up_quietly()
    {
        Assert.Empty(AnimationController.MissingAnimatorNames(Shipped()));
        HeroBodyFixture.Floor();
        _ = new HeroBodyFixture();
        Frames(20);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_controller_missing_names_is_reported_once_with_all_of_them()
    {
        var c = new AnimatorController("Partial");
        foreach (var (name, type) in AnimationController.AnimatorParameters)
        {
            // Two names are left out and Crouch gets the wrong type, so absent and mistyped
            // parameters both occur. The report gives the expected type: Crouch is added as Float
            // here, yet is looked for below as Bool.
            if (name is "Forward" or "DoSmash") continue;
            c.AddParameter(name, name == "Crouch" ? AnimatorControllerParameterType.Float : type);
        }
        var layer = c.AddLayer("Base");
        layer.AddState("Grounded");
        layer.AddState("RopeDrag");
        var body = new SceneObject("Body");
        body.AddComponent<Engine.Physics.CapsuleCollider>();
        body.AddComponent<Animator>().RuntimeAnimatorController = c;
        var controller = body.AddComponent<AnimationController>();
        controller.Initialization();
        // The frames and the Move after Initialization would each give a repeated report a chance
        // to show; Assert.Single then allows one error in total.
        Frames(2);
        controller.Move(HeroBodyFixture.Still());

        var errors = log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var report = Assert.Single(errors);
        foreach (var part in new[] { "Forward (Float)", "DoSmash (Bool)", "Crouch (Bool)", "state Fail" }) Assert.Contains(part, report);
        Assert.DoesNotContain("Turn", report);
    }

    [Fact]
    public void Clip_events_lie_before_their_states_exit_time()
    {
        int checkedEvents = 0;
        foreach (var layer in Shipped().Layers)
            foreach (var state in layer.States)
            {
                if (state.Motion is not AnimationClip clip || clip.EventCount == 0) continue;
                foreach (var t in state.Transitions.Where(t => t.HasExitTime))
                    foreach (var e in clip.Events)
                    {
                        // Event times are in seconds and exit times are fractions of the clip,
                        // hence the division: an event at 0.6 s of a 1.2 s clip lies at 0.5 and
                        // must come before the exit.
                        Assert.True(e.Time / clip.Length < t.ExitTime, $"{e.FunctionName} of {clip.Name} at {e.Time} s is past the exit time {t.ExitTime}");
                        checkedEvents++;
                    }
            }
        // Counts pairs of event and exit transition, so the loops cannot pass by finding nothing.
        // A new event or exit transition in the controller changes this number.
        Assert.Equal(5, checkedEvents);
    }

    [Theory]
    [InlineData("ClimbLow")]
    [InlineData("ClimbMedium")]
    public void A_vault_clip_starts_and_ends_the_vault_and_returns_to_the_ground(string trigger)
    {
        HeroBodyFixture.Floor();
        var hero = new HeroBodyFixture();
        Frames(10);
        var c = hero.Controller;
        bool started = false;
        c.animState = AnimState.Obstacle;
        c.MainAnimator!.SetTrigger(trigger);
        // Stops once the flag has risen and dropped again, or after 100 frames. The latch in
        // started is needed because the flag is also down before the vault begins.
        for (int i = 0; i < 100 && !(started && !c.startClimbEvent); i++)
        {
            Frames(1);
            started |= c.startClimbEvent;
        }
        Assert.True(started);
        Assert.False(c.startClimbEvent);
        Assert.Equal(AnimState.Move, c.CurAnimState);
        Frames(30);
        Assert.True(c.MainAnimator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
    }

    [Fact]
    public void Walking_swings_the_legs_and_arms_in_opposition()
    {
        HeroBodyFixture.Floor();
        var hero = new HeroBodyFixture();
        var input = HeroBodyFixture.Still();
        input.camMove = Vector3.UnitZ * 0.5f;
        hero.Driver.Input = input;
        Frames(50);
        var t = hero.Controller.Transform;
        var thighL = t.FindDeep("thigh.L")!;
        var thighR = t.FindDeep("thigh.R")!;
        var armL = t.FindDeep("upper_arm.L")!;
        // Turns the bone's rest direction, straight down, by its local rotation and reads the
        // angle from Z: 0.5 gives 30 degrees. The clamp keeps a rounding error beyond 1 from
        // making Asin return NaN.
        float Swing(Transform bone) => MathF.Asin(Math.Clamp(Vector3.Transform(-Vector3.UnitY, bone.LocalRotation).Z, -1f, 1f)) * Mathx.Rad2Deg;
        var samples = new List<(float L, float R, float Arm)>();
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            samples.Add((Swing(thighL), Swing(thighR), Swing(armL)));
        }
        Assert.True(samples.Max(s => s.L) - samples.Min(s => s.L) > 30f, "the left leg swings");
        // Forward (positive) on one side goes with back on the other, and the left arm goes with the right leg.
        Assert.All(samples, s => Assert.True(s.L * s.R <= 0.5f, $"legs {s.L} and {s.R}"));
        // Opposite swings give a negative product. The 0.5 leaves room for the moment both pass
        // the middle: 0.7 and 0.7 degrees give 0.49 and pass, 5 and 5 give 25 and fail.
        Assert.All(samples, s => Assert.True(s.L * s.Arm <= 0.5f, $"left leg {s.L} and left arm {s.Arm}"));
    }

    [Fact]
    public void An_unreadable_controller_is_named_and_gives_no_controller()
    {
        var root = new SceneObject("Bare").Transform;
        // The text is well-formed JSON with the wrong shape, a number where the states belong, so
        // it is the reading of the layers that has to fail.
        Assert.Null(PlayerAnimatorController.FromJson("{ \"layers\": [ { \"states\": 3 } ] }", root, "Animators/Broken"));
        Assert.Contains(Problems, p => p.Contains("Animators/Broken", StringComparison.Ordinal));
    }
}
