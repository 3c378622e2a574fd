using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player.Avatar;

/// <summary>The move state of a step, the camera set and control sub-panel it brings, the fly toggle, walking and the reset input.</summary>
public sealed class PlayerMoveStateTests : EngineTest
{
    /// <summary>A camera mode that only notes the parameter sets it is given.</summary>
    private sealed class RecordingMode : CameraMode
    {
        public readonly List<string> Sets = new();

        public override Game.Character.Modes2.Type Type => Game.Character.Modes2.Type.ThirdPerson;

        public override void SetCameraConfigMode(string name) => Sets.Add(name);
    }

    private sealed class ResurrectCounter : Game.Character.Player
    {
        public int Calls;

        public override void Resurrect(bool registerInManager = true)
        {
            Calls++;
            base.Resurrect(registerInManager);
        }
    }

    private static int SubPanel() => ((SubPanelsController)ControlsPanelManager.Instance!.activePanel!).currentPanelIndex;

    public static TheoryData<string, bool, bool, MoveState, MoveState, string?, int> Steps => new()
    {
        // inputs held, flying, on the ground, previous state → state, camera set (none: unchanged), sub-panel
        { "", false, true, MoveState.Default, MoveState.Default, null, 0 },
        { "crouch", false, true, MoveState.Default, MoveState.Crouch, "Crouch", 0 },
        { "sprint", false, true, MoveState.Default, MoveState.Sprint, "Sprint", 0 },
        { "sprint", false, false, MoveState.Sprint, MoveState.Default, "Default", 0 },
        { "", false, true, MoveState.Sprint, MoveState.Default, "Default", 0 },
        // Aiming with bare hands is the melee view.
        { "aim", false, true, MoveState.Default, MoveState.Aim, "MeleeAim", 0 },
        { "aim crouch", false, true, MoveState.Default, MoveState.Aim, "MeleeAim", 0 },
        { "aim", true, false, MoveState.Fly, MoveState.FlyAim, "MeleeAim", 0 },
        { "", true, false, MoveState.Default, MoveState.Fly, "SuperFly", 1 },
        { "sprint", true, false, MoveState.Fly, MoveState.FlySprint, "SuperFlySprint", 0 },
        { "", false, true, MoveState.Fly, MoveState.Default, "Default", 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_s_inputs_pick_the_state_its_camera_set_and_sub_panel(string held, bool flying, bool grounded, MoveState previous,
        MoveState state, string? set, int subPanel)
    {
        var inputs = held.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var world = new AvatarWorld(controls: true);
        var player = world.Player;
        player.Remote = true;
        var mode = new SceneObject("Mode").AddComponent<RecordingMode>();
        Frames(2);
        player.mode = mode;
        player.state = previous;
        player.defMoveState = flying ? MoveState.Fly : MoveState.Default;
        world.Controller.AnimOnGround = grounded;
        player.inputs.sprint = inputs.Contains("sprint");
        player.inputs.crouch = inputs.Contains("crouch");

        // As in the step: the attack of this step is settled first (bare hands, no gun).
        player.UpdateAttackState(false);
        player.ChooseMoveState(inputs.Contains("aim"));

        Assert.Equal(state, player.state);
        Assert.Equal(set is null ? Array.Empty<string>() : new[] { set }, mode.Sets.ToArray());
        Assert.Equal(subPanel, SubPanel());
    }

    [Fact]
    public void Fly_pressed_twice_within_the_pause_toggles_flight_once_and_a_later_press_lands()
    {
        var world = new AvatarWorld(controls: true);
        var player = world.Player;
        player.Remote = true;
        world.Controller.UseSuperFly = true;
        Frames(2);

        void Press(bool held)
        {
            player.inputs.fly = held;
            player.ChooseMoveState(false);
            Frames(1);
        }

        Press(true);
        // The switch waits for the fly input to be let go.
        Assert.Equal(MoveState.Default, player.state);
        Assert.True(player.IsFlying);
        Press(false);
        Assert.Equal(MoveState.Fly, player.state);
        Assert.Equal(1, SubPanel());

        // Again within 0.3 s: no second switch.
        Frames(6);
        Press(true);
        Press(false);
        Assert.True(player.IsFlying);
        Assert.Equal(MoveState.Fly, player.state);

        Frames(30);
        Press(true);
        Press(false);
        Assert.False(player.IsFlying);
        Assert.Equal(MoveState.Default, player.state);
        Assert.Equal(0, SubPanel());
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1f)]
    public void Walking_halves_the_move_and_walk_by_default_swaps_what_the_walk_input_does(bool walkByDefault, bool walkHeld, float length)
    {
        var world = new AvatarWorld();
        world.Player.WalkByDefault = walkByDefault;
        // A long diagonal stick is cut to one before the walk scales it.
        world.Set(InputType.Move, new Vector2(1f, 1f));
        world.Set(InputType.Walk, walkHeld);
        Frames(3);
        Assert.Equal(length, world.Player.move.Length(), 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_reset_input_brings_back_only_a_dead_hero(bool dead, int resurrections)
    {
        var world = new AvatarWorld<ResurrectCounter>();
        var player = world.Player;
        Frames(2);
        player.Health.Set(40f);
        player.stats.stamina.Set(30f);
        player.Dead = dead;
        world.Set(InputType.Reset, true);
        Frames(5);

        Assert.Equal(resurrections, player.Calls);
        Assert.False(player.Dead);
        if (dead) return;
        // Only the few steps of regeneration are added.
        Assert.InRange(player.Health.Current, 40f, 41f);
        Assert.InRange(player.stats.stamina.Current, 30f, 31f);
    }
}
