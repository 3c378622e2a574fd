/*
 * Drives the hero's movement controller in a simulated world and reads back what it left in the
 * animator, the rigid body and the player component. Tests on the floor start from Standing, which
 * takes the settled body off its driver, so one Move call is the whole step between setup and
 * asserts; those that need time to pass put the body back on the driver and advance frames. The
 * vehicle tests build a bare body with Seated, whose layer-0 state has a chosen clip length.
 * WhereReturned rides on the smash template, so that its pooled copy can tell where it went off.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Player.Controller;

/// <summary>Notes where its object was when it went back to its pool.</summary>
public sealed class WhereReturned : Behaviour
{
    public Vector3? At;

    /// <summary>
    /// Only the first disable counts: ??= leaves At alone once it is set, so a later move or a
    /// second disable cannot overwrite the position.
    /// </summary>
    public override void OnDisable() => At ??= Transform.Position;
}

/// <summary>What the movement writes to the body's animator, its smash choice and its vehicle hooks.</summary>
public sealed class AnimationControllerAnimatorTests : EngineTest
{
    /// <summary>
    /// The frame counts in these tests rest on this step: 10 frames are 0.2 s, 35 are 0.7 s and 50
    /// are 1 s.
    /// </summary>
    public AnimationControllerAnimatorTests() => host.FrameDelta = 0.02f;

    /// <summary>The hero's body on a floor, settled, its steps then taken by the test itself.</summary>
    private HeroBodyFixture Standing()
    {
        HeroBodyFixture.Floor();
        var hero = new HeroBodyFixture();
        // The body has to settle while the driver still steps it; with Body set to null the driver
        // has no controller to move, and a test calls Move itself or puts the controller back.
        Frames(10);
        hero.Driver.Body = null;
        return hero;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_aiming_turn_and_crouch_keep_their_last_values(bool aiming)
    {
        var hero = Standing();
        var anim = hero.Controller.MainAnimator!;
        var input = HeroBodyFixture.Still();
        input.crouch = true;
        // To the right of a body that faces +z, so a step without aiming has to give a positive
        // Turn.
        input.camMove = Vector3.UnitX;
        hero.Controller.isAiming = aiming;
        hero.Controller.Move(input);

        // Crouch and Turn start at false and 0, so with aiming on, "kept" shows as those same
        // values even though the input asks for both.
        Assert.Equal(!aiming, anim.GetBool("Crouch"));
        if (aiming) Assert.Equal(0f, anim.GetFloat("Turn"));
        else Assert.True(anim.GetFloat("Turn") > 0.05f, "turning to the right, damped: " + anim.GetFloat("Turn"));
        // The other parameters are written either way.
        Assert.True(anim.GetFloat("Forward") != 0f || anim.GetFloat("StrafeDir") != 0f);
    }

    [Theory]
    [InlineData(true, "Die", "Reset")]
    [InlineData(false, "Reset", "Die")]
    public void Reset_and_die_each_clear_the_other(bool die, string raised, string cleared)
    {
        var hero = Standing();
        var anim = hero.Controller.MainAnimator!;
        // Raised by hand first: a trigger that was never set would also read as clear afterwards
        // and prove nothing about Move.
        anim.SetTrigger(cleared);
        var input = HeroBodyFixture.Still();
        input.die = die;
        // Each row sets exactly one of the two requests, so the step never has to choose between
        // them.
        input.reset = !die;
        hero.Controller.Move(input);
        Assert.True(anim.IsTriggerSet(raised));
        Assert.False(anim.IsTriggerSet(cleared));
    }

    [Fact]
    public void Dying_plays_the_death_state_and_a_reset_brings_the_body_back_to_its_feet()
    {
        var hero = Standing();
        // The death state needs time to play, so the driver steps the body again, here for 30
        // frames or 0.6 s.
        hero.Driver.Body = hero.Controller;
        var anim = hero.Controller.MainAnimator!;
        var input = HeroBodyFixture.Still();
        input.die = true;
        hero.Driver.Input = input;
        Frames(30);
        Assert.Equal(AnimState.Death, hero.Controller.CurAnimState);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        var hips = hero.Controller.Transform.FindDeep("hips")!;
        // The limits leave a gap: hips between 0.5 and 0.8 pass neither this check nor the
        // standing one, so a half-fallen pose cannot count as either.
        Assert.True(hips.Position.Y < 0.5f, "the body lies on the ground: hips at " + hips.Position.Y);

        input.die = false;
        input.reset = true;
        hero.Driver.Input = input;
        // The reset is held for one frame and then released, so the 30 frames that follow run on
        // neutral input and show that the body stays up by itself.
        Frames(1);
        input.reset = false;
        hero.Driver.Input = input;
        Frames(30);
        Assert.Equal(AnimState.Move, hero.Controller.CurAnimState);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
        Assert.True(hips.Position.Y > 0.8f, "standing again: hips at " + hips.Position.Y);
    }

    [Fact]
    public void A_reset_stands_the_body_on_the_ground_and_its_animator_plays_on()
    {
        var hero = Standing();
        var c = hero.Controller;
        var input = HeroBodyFixture.Still();
        input.crouch = true;
        input.jump = true;
        // The step leaves crouch and jump in the controller's stored input, and the next three
        // lines spoil its fields by hand, so that Reset has something to undo in each assert on
        // them.
        c.Move(input);
        c.forwardAmount = 0.7f;
        c.AnimOnGround = false;
        c.animState = AnimState.Jump;

        c.Reset();

        Assert.False(c.input.crouch || c.input.jump || c.input.die || c.input.shootRope);
        Assert.Equal(AnimState.Move, c.CurAnimState);
        Assert.True(c.AnimOnGround);
        Assert.Equal(0f, c.GetForwardAmount());
        Assert.True(c.SurfaceSensor!.AboveGround);
        // Read before the body goes back on the driver, as the base for the comparison: only an
        // animator that is still playing gets past it in the 10 frames.
        float before = c.MainAnimator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        hero.Driver.Body = c;
        Frames(10);
        Assert.True(c.MainAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime > before, "a stopped animator would hold the body in its last pose");
    }

    /// <summary>
    /// Melee is expected whenever there is no template or someone stands ahead; only the last row,
    /// a template and nobody there, leads to the smash.
    /// </summary>
    public static TheoryData<bool, bool, bool> Melee => new()
    {
        // smash template set, someone tagged "Player" ahead, whether the melee move plays (else the smash)
        { false, false, true },
        { false, true, true },
        { true, true, true },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Melee))]
    public void A_melee_request_smashes_the_ground_only_with_a_template_and_nobody_ahead(bool template, bool someoneAhead, bool melee)
    {
        var hero = Standing();
        var anim = hero.Controller.MainAnimator!;
        if (template)
        {
            var smash = new SceneObject("Smash");
            smash.SetActive(false);
            smash.AddComponent<Explosion>();
            hero.Controller.SmashPrefab = smash;
        }
        if (someoneAhead)
        {
            var other = new SceneObject("Other") { Tag = "Player" };
            // With a depth of 0.6 the near side of the box is at z = 2.2, straight ahead of the
            // hero at the origin.
            other.Transform.Position = new Vector3(0f, 0f, 2.5f);
            other.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
            // No frame runs between placing the collider and calling Move, so the physics world
            // must be told of it here or the look ahead could miss it.
            Physics.SyncTransforms();
        }
        var input = HeroBodyFixture.Still();
        input.AttackState!.MeleeAttackState = MeleeAttackState.PunchRight2;
        input.AttackState.MeleeWeaponType = MeleeWeapon.MeleeWeaponType.Knife;
        hero.Controller.Move(input);

        // Checks the row against the controller's own probe: with a template set, melee must agree
        // with HasRobotInFront, and without one it must be true whatever the probe says.
        Assert.Equal(melee, hero.Controller.HasRobotInFront() || !template);
        Assert.Equal(melee, anim.GetBool("DoMelee"));
        Assert.Equal(!melee, anim.GetBool("DoSmash"));
        // The look IK stays on during a melee move and goes off for a smash; the step after the
        // move has to bring it back in both cases.
        Assert.Equal(melee, hero.Controller.useIKLook);
        Assert.Equal(melee, hero.Controller.meleePerformed);
        if (melee)
        {
            Assert.Equal((int)MeleeAttackState.PunchRight2, anim.GetInteger("Melee"));
            Assert.Equal((int)MeleeWeapon.MeleeWeaponType.Knife, anim.GetInteger("MeleeWeaponType"));
        }

        // The first step without a melee request ends the move.
        input.AttackState.MeleeAttackState = MeleeAttackState.None;
        hero.Controller.Move(input);
        Assert.False(anim.GetBool("DoMelee"));
        Assert.False(anim.GetBool("DoSmash"));
        Assert.False(hero.Controller.meleePerformed);
        Assert.True(hero.Controller.useIKLook);
    }

    [Fact]
    public void The_smash_event_sets_off_a_pooled_explosion_ahead_that_spares_the_body()
    {
        // The pool has to exist before Smash is called, since the explosion under test is a copy
        // that comes from it.
        new SceneObject("Pool").AddComponent<PoolManager>();
        var hero = Standing();
        var template = new SceneObject("Smash");
        template.SetActive(false);
        template.AddComponent<Explosion>();
        template.AddComponent<WhereReturned>();
        hero.Controller.SmashPrefab = template;
        hero.Controller.SmashOffset = new Vector3(0.5f, 0.2f, 1.5f);
        var t = hero.Controller.Transform;
        // The quarter turn tells local from world axes: forward becomes +x and right becomes -z,
        // so the offset (0.5, 0.2, 1.5) ends up as about (1.5, 0.2, -0.5) from the body. Applied
        // without the rotation it would miss by far more than the tolerance.
        t.Rotation = Mathx.AngleAxis(90f, Vector3.UnitY);

        hero.Controller.Smash();

        // Set off and handed back to the pool at once: the one copy that was given an initiator.
        var blast = Assert.Single(EngineObject.FindObjectsOfType<Explosion>(includeInactive: true), e => e.explosionInitiator != null);
        Assert.NotSame(template, blast.SceneObject);
        var expected = t.Position + t.Right * 0.5f + t.Up * 0.2f + t.Forward * 1.5f;
        var at = blast.GetComponent<WhereReturned>()!.At!.Value;
        Assert.True(Vector3.Distance(expected, at) < 1e-4f, "at " + at + ", not " + expected);
        Assert.Same(hero.Human, blast.explosionInitiator);
        // The body is spared through this list, so the test reads the list itself and needs no
        // damage to be dealt.
        Assert.Equal(new object[] { hero.Human.SceneObject }, blast.ignored);
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 0f)]
    public void Root_motion_does_not_move_the_body_while_it_gets_in_or_out(bool gettingInOrOut, float speed)
    {
        var hero = Standing();
        hero.Driver.Body = hero.Controller;
        // Set by hand, with no vehicle involved, so that this flag is the only difference between
        // the two runs of 50 frames with the same forward input.
        hero.Controller.isGetinOutState = gettingInOrOut;
        var input = HeroBodyFixture.Still();
        input.camMove = Vector3.UnitZ;
        hero.Driver.Input = input;
        Frames(50);
        if (gettingInOrOut) Assert.True(hero.HorizontalVelocity.Length() < 0.01f);
        else Assert.True(hero.HorizontalVelocity.Length() > speed);
    }

    /// <summary>
    /// A player's body whose layer-0 state is "Seat" with the given clip length, or a blend of no clips at 0:
    /// an empty clip list plays nothing.
    /// </summary>
    private AnimationController Seated(float clipLength)
    {
        var c = new AnimatorController("Seated");
        // The parameters, and the states added below, come from the controller's own lists, so the
        // hooks find the names they use; only the default state "Seat" is special to this graph.
        foreach (var (name, type) in AnimationController.AnimatorParameters) c.AddParameter(name, type);
        var layer = c.AddLayer("Base");
        layer.AddState("Seat", clipLength > 0f ? new AnimationClip("Sit", clipLength, loop: true) : new BlendTree("Nothing"));
        foreach (var state in AnimationController.AnimatorStates) layer.AddState(state);
        layer.DefaultState = "Seat";
        var body = new SceneObject("Seated");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(body.Transform, false);
        // There is no floor in these tests, so gravity is off to keep the body from falling while
        // the frames are counted.
        body.AddComponent<Rigidbody>().UseGravity = false;
        body.AddComponent<CapsuleCollider>();
        body.AddComponent<Game.Character.Player>();
        body.AddComponent<Animator>().RuntimeAnimatorController = c;
        var controller = body.AddComponent<AnimationController>();
        // Called by hand once the rigid body, the player and the animator are all on the object,
        // and before any frame runs.
        controller.Initialization();
        return controller;
    }

    /// <summary>
    /// The frames follow from the clip: 0.7 of 2 s is 1.4 s, or 70 frames of 0.02 s, and 0.7 of 1 s
    /// is 35. With no clip there is no length to wait for, and one frame is enough.
    /// </summary>
    public static TheoryData<string, float, int> Exits => new()
    {
        // hook, clip length on layer 0 (0: none), frames of 0.02 s until the avatar has the body back
        { "GetOut", 0f, 1 },
        { "StartInCar", 0f, 1 },
        { "GetOut", 2f, 70 },      // 0.7 of the clip
        { "StartInCar", 1f, 35 },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void A_vehicle_exit_hands_the_body_back_after_0_7_of_the_clip_or_one_frame_without_one(string hook, float clipLength, int frames)
    {
        var c = Seated(clipLength);
        var player = c.GetComponent<Game.Character.Player>()!;
        // One frame lets the animator enter "Seat"; the next line then makes sure that the layer
        // really reports one clip, or none, before the delay is measured.
        Frames(1);
        Assert.Equal(clipLength > 0f ? 1 : 0, c.MainAnimator!.GetCurrentAnimatorClipInfo(0).Length);
        // Takes the body away from the player component and raises the flag; the hook called below
        // has to undo both after its delay, which is what the loop measures.
        c.ExitAnimStart();
        Assert.False(player.Enabled);
        Assert.True(c.IsGettingInOrOut);
        if (hook == "GetOut") c.GetInOutVehicle(VehicleType.Car, isGettingIn: false, force: true, isLeft: true, jump: false, jumpInAir: false);
        else c.StartInCar(VehicleType.Car, force: true, driverDead: false);

        int taken = 0;
        // The cap of 200 frames, or 4 s, ends the loop if the body is never handed back, and the
        // range check then fails instead of the test hanging.
        while (c.IsGettingInOrOut && taken < 200)
        {
            Frames(1);
            taken++;
        }
        // A delay of whole seconds lands on a frame boundary only up to the clock's rounding.
        Assert.InRange(taken, frames, clipLength > 0f ? frames + 1 : frames);
        Assert.True(player.Enabled);
        var anim = c.MainAnimator;
        Assert.Equal((int)VehicleType.Car, anim.GetInteger("VehicleType"));
        Assert.True(anim.GetBool("ForceGet"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Getting_in_raises_get_in_and_waits_for_no_exit()
    {
        var c = Seated(0f);
        Frames(1);
        c.GetInOutVehicle(VehicleType.Motorbike, isGettingIn: true, force: false, isLeft: true, jump: false, jumpInAir: false);
        Assert.True(c.MainAnimator!.IsTriggerSet("GetIn"));
        Assert.False(c.MainAnimator.IsTriggerSet("GetOut"));
        Assert.True(c.MainAnimator.GetBool("CharacterLeftFromVehicle"));
        Assert.Equal((int)VehicleType.Motorbike, c.MainAnimator.GetInteger("VehicleType"));
        // ExitAnimStart is not called here, so the flag could be up only if getting in had raised
        // it.
        Assert.False(c.IsGettingInOrOut);
    }
}
