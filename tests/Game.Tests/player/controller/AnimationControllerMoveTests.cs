/*
 * Drives the hero's body by inputs and checks how the movement step answers: gaits, jumps, turning
 * on the spot, crouching, slopes and ledges. Most tests settle a body through Standing, put an
 * input into the driver, run a set number of frames and then compare the body, capsule or state.
 * The input remains in place until it is replaced, so a key press is written as one input for a
 * single frame and another after it. Frame counts stand for time, 50 to the second, and several
 * expected values are worked out from them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using TestSupport;

namespace Game.Tests.Player.Controller;

/// <summary>The movement step on the hero's real body, one physics step per frame.</summary>
public sealed class AnimationControllerMoveTests : EngineTest
{
    /// <summary>
    /// Expected values are computed from this length too, such as the capsule's height after a
    /// number of steps, so frame time and expectations change together.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the step length is set again before each
    /// one.
    /// </summary>
    public AnimationControllerMoveTests() => host.FrameDelta = Step;

    private static float Seconds(int steps) => steps * Step;

    /// <summary>
    /// Zero faces +z and the angle grows towards +x: a forward of (1, 0, 0) gives 90. The result
    /// lies between -180 and 180.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Mathx.Rad2Deg;

    /// <summary>The body standing on a floor, settled for a few steps.</summary>
    private HeroBodyFixture Standing()
    {
        HeroBodyFixture.Floor();
        var hero = new HeroBodyFixture();
        Frames(10);
        return hero;
    }

    public static TheoryData<bool, bool, float> Runs => new()
    {
        // sprint, walk key, root speed of the gait the stick reaches
        { false, false, 4.5f }, // full stick: 0.8 of it without sprint, the run
        { true, false, 7f },    // sprint: the whole stick
        { false, true, 1.5f },  // the walk key halves the move: 0.4
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Full_forward_for_two_seconds_moves_at_the_root_speed_of_the_gait(bool sprint, bool walk, float speed)
    {
        var hero = Standing();
        var input = HeroBodyFixture.Still();
        // The test halves the move itself, as the walk key would. The controller then takes 0.8 of
        // it without sprint, which gives the 0.4 of the walking row.
        input.camMove = Vector3.UnitZ * (walk ? 0.5f : 1f);
        input.inputMove = new Vector3(0f, 1f, 0f);
        input.sprint = sprint;
        hero.Driver.Input = input;
        float z0 = hero.Body.Position.Z;
        Frames(100);

        Assert.Equal(speed, hero.HorizontalVelocity.Length(), speed * 0.05f);
        Assert.True(hero.Body.Velocity.Z > 0f);
        // Two seconds at full speed would cover twice the speed, so half a second's worth is
        // allowed for getting under way. A run at 4.5 must cover more than 6.75 of 9 units.
        Assert.True(hero.Body.Position.Z - z0 > speed * 1.5f, "the body covers the ground, not only its velocity");
        Assert.Equal(0f, hero.Body.Position.Y, 0.05f);
        Assert.Equal(AnimState.Move, hero.Controller.CurAnimState);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Rows in pairs enclose a limit instead of naming it: the wait after being airborne ends
    /// between 0.2 and 0.3 seconds, and the headroom needed lies between 0.5 and 0.9.
    /// </summary>
    public static TheoryData<string, bool> JumpGates => new()
    {
        { "standing in the grounded state", true },
        { "layer 0 is not in Grounded", false },
        { "0.2 s after the last airborne step", false },
        { "0.3 s after the last airborne step", true },
        { "a ceiling 0.5 above the capsule's top", false },
        { "a ceiling 0.9 above the capsule's top", true },
        { "in MoveAim", false },
        { "in Crouch", false },
        { "in Death", false },
        { "in Obstacle", false },
        { "in Fly", false },
        { "in FlyAim", false },
        { "in Jump", true },
        { "in WallClimb", true },
        { "in GetInOutVehicle", true },
    };

    [Theory]
    [MemberData(nameof(JumpGates))]
    public void The_jump_gate(string situation, bool canJump)
    {
        var hero = Standing();
        // These steps add 0.4 seconds on the ground, more than the 0.3 that suffices after an
        // airborne step. Settling therefore cannot close the gate in rows that test something
        // else.
        Frames(20);
        var c = hero.Controller;
        float now = Time.TimeSinceLevelLoad;
        switch (situation)
        {
            case "layer 0 is not in Grounded":
                c.MainAnimator!.Play("Crouching", 0, 0f);
                // An update of zero length makes the animator enter the state now. No frame runs
                // before CanJump is asked, so the change would otherwise not show.
                c.MainAnimator.Update(0f);
                break;
            case "0.2 s after the last airborne step": c.lastAirTime = now - 0.2f; break;
            case "0.3 s after the last airborne step": c.lastAirTime = now - 0.3f; break;
            case "a ceiling 0.5 above the capsule's top": Ceiling(hero, 0.5f); break;
            case "a ceiling 0.9 above the capsule's top": Ceiling(hero, 0.9f); break;
            default:
                // The text after "in " must be the name of an AnimState, or the parse throws. The
                // first row begins with "standing" and so leaves the hero untouched. A new
                // situation needs this prefix or a case of its own, or it is judged as plain
                // standing.
                if (situation.StartsWith("in ", StringComparison.Ordinal)) c.animState = Enum.Parse<AnimState>(situation[3..]);
                break;
        }
        Assert.Equal(canJump, c.CanJump());
    }

    private static void Ceiling(HeroBodyFixture hero, float above)
    {
        float top = hero.Controller.capsule!.Bounds.Max.Y;
        var slab = new SceneObject("Ceiling");
        // The slab is 0.1 thick, so lifting its centre by a further 0.05 puts its underside
        // exactly the wanted distance over the capsule. With above at 0.5 it spans 0.5 to 0.6 over
        // the top.
        slab.Transform.Position = new Vector3(0f, top + above + 0.05f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, 4f);
        // CanJump is called without a physics step in between, so the new slab has to be made
        // known to the queries here.
        Physics.SyncTransforms();
    }

    [Fact]
    public void A_jump_rises_without_probing_the_ground_and_lands_once_with_its_horizontal_motion_stopped()
    {
        var hero = Standing();
        Frames(20);
        var landings = new List<Vector3>();
        int jumps = 0;
        hero.Controller.OnFallImpactCallback = v => landings.Add(v);
        hero.Controller.JumpEvent += () => jumps++;
        // A sensor that sees the ground well below the feet, as it does under a rising jump's first steps.
        var sensor = hero.Controller.SurfaceSensor!;
        // Kept so that the normal reach can be put back before the fall; with the longer one the
        // landing would be judged from too far up.
        float reach = sensor.CheckingRayLenght;
        sensor.CheckingRayLenght = 3f;
        var input = HeroBodyFixture.Still();
        input.jump = true;
        input.camMove = Vector3.UnitZ * 0.5f;
        hero.Driver.Input = input;
        Frames(1);
        // Jump is held for one step only, so a second jump or landing later on cannot be blamed on
        // a key still pressed.
        input.jump = false;
        input.camMove = Vector3.Zero;
        hero.Driver.Input = input;

        Assert.Equal(1, jumps);
        Assert.Equal(AnimState.Jump, hero.Controller.CurAnimState);
        // While the take-off still rises at half the jump speed or more, the ground under the feet does not end the jump.
        int rising = 0;
        while (hero.Body.Velocity.Y >= 0.5f * hero.Controller.jumpPower)
        {
            Assert.False(hero.Controller.AnimOnGround);
            Assert.Equal(AnimState.Jump, hero.Controller.CurAnimState);
            Frames(1);
            rising++;
        }
        Assert.True(rising >= 5, "the body rose for " + rising + " steps");
        sensor.CheckingRayLenght = reach;
        Assert.True(hero.Body.Position.Y > 1f);
        Assert.Empty(landings);

        // The loop ends on the very step that reports the landing, so the horizontal velocity
        // below is the one left by that step. The bound of 300 steps, 6 seconds, keeps a jump that
        // never lands from hanging the test.
        for (int i = 0; i < 300 && landings.Count == 0; i++) Frames(1);
        Assert.Single(landings);
        Assert.True(landings[0].Y < -5f, "the landing reports the fall speed sampled before it: " + landings[0]);
        Assert.Equal(Vector3.Zero, hero.HorizontalVelocity);
        // Half a second more on the ground shows that the landing is not reported again.
        Frames(25);
        Assert.Single(landings);
        Assert.True(hero.Controller.AnimOnGround);
        Assert.Equal(AnimState.Move, hero.Controller.CurAnimState);
        Assert.Equal(0f, hero.Body.Position.Y, 0.05f);
    }

    public static TheoryData<float, bool> LookAngles => new()
    {
        // degrees of the look point off the body's forward, whether the body turns round
        { 90f, false },
        { 99f, false },
        { 120f, true },
        { -150f, true },
    };

    [Theory]
    [MemberData(nameof(LookAngles))]
    public void A_body_standing_still_turns_round_only_while_the_look_point_is_more_than_100_degrees_aside(float angle, bool turns)
    {
        var hero = Standing();
        var input = HeroBodyFixture.Still();
        // The look point lies 100 units out and 1.5 up, turned from +z about the vertical axis, so
        // an angle of 90 puts it towards +x.
        input.lookPos = Mathx.Rotate(Mathx.AngleAxis(angle, Vector3.UnitY), Vector3.UnitZ) * 100f + Vector3.UnitY * 1.5f;
        hero.Driver.Input = input;
        Frames(1);
        // The first step's turn is proportional to the angle and keeps its sign: 120 gives 0.24
        // and -150 gives -0.3. Inside the 100 degrees it is zero.
        Assert.Equal(turns ? angle * 2f * 0.001f : 0f, hero.Controller.turnAmount, 0.01f);

        Frames(150);
        // What is left between the body's yaw and the look direction. For 120 degrees the body
        // should stop at a yaw near 20, which leaves about 100.
        float left = Mathx.DeltaAngle(Yaw(hero.Controller.Transform), angle);
        if (turns)
        {
            // It turns until the look point comes inside the 100 degrees, and then stands.
            Assert.InRange(MathF.Abs(left), 95f, 100.5f);
            Assert.Equal(MathF.Sign(angle), MathF.Sign(Yaw(hero.Controller.Transform)));
        }
        else
        {
            Assert.Equal(0f, Yaw(hero.Controller.Transform), 0.01f);
        }
        Assert.True(hero.HorizontalVelocity.Length() < 0.01f, "it turns on the spot");
    }

    [Fact]
    public void Crouching_scales_the_capsule_to_0_6_of_its_height_at_4_units_a_second_and_back()
    {
        var hero = Standing();
        var capsule = hero.Controller.capsule!;
        float full = hero.Controller.originalHeight;
        var input = HeroBodyFixture.Still();
        input.crouch = true;
        hero.Driver.Input = input;
        Frames(1);
        Assert.Equal(AnimState.Crouch, hero.Controller.CurAnimState);
        // One step takes 4 * 0.02 = 0.08 off the height, and five steps take 0.4.
        Assert.Equal(full - 4f * Step, capsule.Height, 4);
        Frames(4);
        Assert.Equal(full - 5 * 4f * Step, capsule.Height, 4);
        // Thirty more steps could take off another 2.4, so the height settles at 0.6 of the full
        // one because the shrinking stops there.
        Frames(30);
        Assert.Equal(0.6f * full, capsule.Height, 0.01f);
        // The centre stays at half the height, which keeps the capsule's lower end at the feet
        // while its top comes down.
        Assert.Equal(0.6f * full * 0.5f, capsule.Center.Y, 0.01f);

        input.crouch = false;
        hero.Driver.Input = input;
        Frames(35);
        Assert.Equal(AnimState.Move, hero.Controller.CurAnimState);
        Assert.Equal(full, capsule.Height, 0.01f);
        Assert.Equal(full * 0.5f, capsule.Center.Y, 0.01f);
    }

    [Fact]
    public void A_body_standing_on_a_20_degree_ramp_stays_where_it_stands()
    {
        HeroBodyFixture.Floor(size: 60f, rotation: Mathx.AngleAxis(-20f, Vector3.UnitX));
        // The ray below must already find the tilted floor, and no step has run since it was
        // placed.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var ground, 50f));
        // Starting on the point the ray hit spares the body a drop, whose slide would be mixed up
        // with the one being tested.
        var hero = new HeroBodyFixture(ground.Point);
        Frames(20);
        var settled = hero.Body.Position;
        // Three seconds is long enough for even a slow creep down the slope to exceed the 0.03
        // allowed.
        Frames(150);
        Assert.True(Vector3.Distance(settled, hero.Body.Position) < 0.03f, "slid from " + settled + " to " + hero.Body.Position);
        Assert.True(hero.Controller.AnimOnGround);
        Assert.Equal(ground.Point.Y, hero.Body.Position.Y, 0.1f);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_under_gravity_and_lands_on_the_ground_below()
    {
        HeroBodyFixture.Floor(size: 100f, at: new Vector3(0f, -4.5f, 0f));
        var ledge = new SceneObject("Ledge");
        // The ledge's top is at height 0 and its edge 2 units ahead, with the lower floor's
        // surface at -4.
        ledge.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var hero = new HeroBodyFixture();
        Frames(10);
        int landings = 0;
        hero.Controller.OnFallImpactCallback = _ => landings++;
        var input = HeroBodyFixture.Still();
        input.camMove = Vector3.UnitZ * 0.5f;
        input.inputMove = new Vector3(0f, 0.5f, 0f);
        hero.Driver.Input = input;
        bool fell = false;
        for (int i = 0; i < 200 && !fell; i++)
        {
            Frames(1);
            // Both conditions are needed: a brief loss of ground contact at the edge without real
            // falling speed does not count as a fall.
            fell = !hero.Controller.AnimOnGround && hero.Body.Velocity.Y < -3f;
        }
        Assert.True(fell, "the body walked off the ledge and fell");
        Frames(100);
        Assert.Equal(1, landings);
        Assert.True(hero.Controller.AnimOnGround);
        Assert.Equal(-4f, hero.Body.Position.Y, 0.1f);
    }

    [Fact]
    public void A_running_body_allocates_nothing_per_step()
    {
        var hero = Standing();
        var input = HeroBodyFixture.Still();
        input.camMove = Vector3.UnitZ;
        // The look point is about 17 degrees to the side, so the run is measured while the body is
        // also given something to turn towards.
        input.lookPos = new Vector3(30f, 1.5f, 100f);
        hero.Driver.Input = input;
        Frames(60);
        Assert.Equal(0, Allocations.Least(() => Frames(5), 1));
    }
}
