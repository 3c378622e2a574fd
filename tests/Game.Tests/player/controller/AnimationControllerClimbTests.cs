/*
 * Plays out wall climbs, jump-offs and glides, with the camera's answer to them, by setting input
 * on the driver of a player's body and waiting for the controller's state to change. Hero lets the
 * body settle or start its fall, Building then puts a wall in front of it, and the inherited
 * JumpOnce sends it into the climb. The inherited Until advances frames up to a limit and takes a
 * text for what should have happened, so its frame counts are upper bounds and not exact times.
 * Some tests also write position and velocity straight to the rigid body, to reach a situation
 * without playing the way there.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>Wall climbing and gliding on the hero's real body, driven as the avatar drives it.</summary>
public sealed class AnimationControllerClimbTests : HeroMoveTest
{
    /// <summary>The hero's body at the origin facing +z, run as the player's, on a floor.</summary>
    private PlayerFixture Hero(Vector3? at = null)
    {
        HeroBodyFixture.Floor();
        var hero = new PlayerFixture(at);
        // Past the jump's repeat delay after the first steps in the air.
        Frames(30);
        return hero;
    }

    /// <summary>A building of the given height whose face is <paramref name="ahead"/> in front of the origin along +z.</summary>
    private static BoxCollider Building(float height, float ahead = 0.7f, float depth = 6f)
    {
        var b = new SceneObject("Building") { Layer = LayerKeys.BuildingLayer };
        // The box is placed by its centre: half the height up, so that it stands on y = 0, and
        // half the depth past the face. With the defaults it spans z from 0.7 to 6.7, and its roof
        // is at y = height.
        b.Transform.Position = new Vector3(0f, height * 0.5f, ahead + depth * 0.5f);
        var box = b.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, height, depth);
        Physics.SyncTransforms();
        return box;
    }

    [Fact]
    public void A_jump_at_a_wall_takes_it_the_stick_climbs_and_at_the_top_the_body_is_pulled_over()
    {
        var hero = Hero();
        Building(5f);
        var c = hero.Controller;
        JumpOnce(hero);
        Until(() => c.CurAnimState == AnimState.WallClimb, 60, "the body took the wall");
        Assert.True(c.hasWall);
        Assert.False(hero.Body.UseGravity);
        // It presses into the wall until the contact gives the wall's normal.
        Until(() => c.WallNormal != Vector3.Zero, 30, "the body touched the wall");
        // The face looks back at the hero, along -z, so the normal is the opposite of the
        // direction the body must face.
        Assert.Equal(-1f, c.WallNormal.Z, 0.01f);
        Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitZ) > 0.99f, "it faces the wall");
        // Taken only after contact, when the body no longer has to move to the wall; it is the
        // base for both the hanging check and the climbed height.
        float y0 = hero.Body.Position.Y;
        Frames(25);
        Assert.True(MathF.Abs(hero.Body.Position.Y - y0) < 0.2f, "without the stick it hangs: " + hero.Body.Position.Y);

        var up = HeroBodyFixture.Still();
        // The climb is steered by inputMove, with y as up, and not by camMove, which steers the
        // glide further down.
        up.inputMove = new Vector3(0f, 1f, 0f);
        hero.Driver.Input = up;
        Frames(50);
        float rise = hero.Body.Position.Y - y0;
        Assert.True(rise > 0.8f, "the climbing clip carries it up: " + rise);
        Assert.True(hero.Body.Position.Z < 0.7f, "it stays on the face");

        // The stick stays up through the whole pull over and is let go only when the tween has
        // ended, so the start and the end are waited for separately.
        Until(() => c.tweening, 300, "the top came between the probes and the pull over began");
        Until(() => !c.tweening, 20, "the pull over took 0.2 s");
        hero.Driver.Input = HeroBodyFixture.Still();
        Until(() => c.AnimOnGround, 100, "it stands on the roof");
        Frames(10);
        Assert.Equal(5f, hero.Body.Position.Y, 0.1f);
        Assert.True(hero.Body.Position.Z > 0.7f, "it is over the edge: " + hero.Body.Position);
        Assert.Equal(AnimState.Move, c.CurAnimState);
        Assert.False(c.hasWall);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_body_that_takes_the_wall_at_a_slant_turns_to_face_it()
    {
        var hero = Hero();
        var t = hero.Player.Transform;
        t.Rotation = Mathx.AngleAxis(30f, Vector3.UnitY);
        // The transform and the rigid body are turned together, so that the two agree when the
        // next physics step runs.
        hero.Body.Rotation = t.Rotation;
        Frames(2);
        Building(5f);
        JumpOnce(hero);
        Until(() => hero.Controller.CurAnimState == AnimState.WallClimb, 60, "the body took the wall");
        Until(() => hero.Controller.WallNormal != Vector3.Zero, 30, "the body touched the wall");
        Frames(3);
        // At 30 degrees off, the dot product would be about 0.87; above 0.99 the body is within
        // about 8 degrees of facing the wall, so it must have turned.
        Assert.True(Vector3.Dot(t.Forward, Vector3.UnitZ) > 0.99f, "it faces the wall: " + t.Forward);
    }

    [Fact]
    public void Jump_on_the_wall_pushes_the_body_off_and_it_cannot_take_the_wall_again_for_a_second()
    {
        var hero = Hero();
        Building(8f);
        var c = hero.Controller;
        JumpOnce(hero);
        Until(() => c.CurAnimState == AnimState.WallClimb, 60, "the body took the wall");
        Frames(10);
        var input = HeroBodyFixture.Still();
        input.jump = true;
        hero.Driver.Input = input;
        Frames(1);
        hero.Driver.Input = HeroBodyFixture.Still();
        Assert.Equal(AnimState.Move, c.CurAnimState);
        // The disabled sensors are what keeps the body from taking the wall again at once; the
        // loop below checks the effect, frame by frame.
        Assert.True(c.climbingSensors!.disabled);
        Frames(2);
        Assert.True(hero.Body.Velocity.Z < -3f, "pushed away from the wall: " + hero.Body.Velocity);
        // Put back against the wall within the second, high up and falling: no wall is seen.
        hero.Body.Position = new Vector3(0f, 4f, 0.35f);
        hero.Body.Velocity = Vector3.Zero;
        for (int i = 0; i < 35; i++)
        {
            Frames(1);
            Assert.NotEqual(AnimState.WallClimb, c.CurAnimState);
            Assert.False(c.hasWall);
            hero.Body.Position = new Vector3(0f, 4f, 0.35f);
            hero.Body.Velocity = Vector3.Zero;
        }
        // The last pass of the loop left the body at rest against the wall, so nothing but the end
        // of the lock is needed for it to climb again.
        Until(() => c.CurAnimState == AnimState.WallClimb, 20, "a second after the jump-off the wall is taken again");
    }

    [Fact]
    public void Jump_held_while_rising_up_the_wall_puts_the_gun_away_for_the_fists()
    {
        var hero = Hero();
        Building(8f);
        var c = hero.Controller;
        var holder = hero.Player.GetComponent<Game.Weapons.WeaponController>()!;
        var fists = new SceneObject("Fists").AddComponent<Game.Weapons.MeleeWeapon>();
        fists.Name = Human.FistsName;
        var gun = new SceneObject("Gun").AddComponent<Game.Weapons.RangedWeapon>();
        holder.WeaponSet.Slots = new[]
        {
            new Game.Weapons.WeaponSlot { WeaponSlotType = Game.Weapons.WeaponSlotTypes.None, WeaponInstance = fists },
            new Game.Weapons.WeaponSlot { WeaponSlotType = Game.Weapons.WeaponSlotTypes.Additional, WeaponInstance = gun },
        };
        // Slots count from 0, so 1 is the gun; the hero must start with it in hand for the switch
        // to the fists to show.
        holder.ChooseSlot(1);
        Assert.Same(gun, holder.CurrentWeapon);
        JumpOnce(hero);
        Until(() => c.CurAnimState == AnimState.WallClimb, 60, "the body took the wall");
        Frames(5);
        var input = HeroBodyFixture.Still();
        input.jump = true;
        hero.Driver.Input = input;
        // The upward speed is set by hand because the switch is tested for a body that is rising
        // while jump is held.
        hero.Body.Velocity = new Vector3(0f, 2f, 0f);
        Frames(1);
        Assert.Same(fists, holder.CurrentWeapon);
        Assert.False(gun.SceneObject.ActiveSelf);
        // Held on, the fists stay in hand: they are not put away and taken again every step.
        fists.PerformAttackEvent = null;
        hero.Body.Velocity = new Vector3(0f, 2f, 0f);
        Frames(1);
        // The event was cleared by hand as a marker: taking the fists in hand again would fill it,
        // so null means the second step left them alone.
        Assert.Null(fists.PerformAttackEvent);
    }

    [Fact]
    public void A_fast_fall_with_room_below_glides_and_trigger_volumes_below_do_not_take_the_room()
    {
        var hero = Hero(new Vector3(0f, 40f, 0f));
        var c = hero.Controller;
        // A water-like volume under the body counts as no ground.
        var volume = new SceneObject("Volume");
        // Centred at 30 and 40 high, the volume reaches from y = 10 to 50 and surrounds the
        // falling body, so a probe that counted triggers would find no room at all.
        volume.Transform.Position = new Vector3(0f, 30f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 40f, 20f);
        box.IsTrigger = true;
        Physics.SyncTransforms();
        Until(() => c.IsGliding, 120, "the fall became a glide");
        Assert.True(c.flyCameraEnabled);
        Frames(2);
        // The fall's horizontal speed is dropped: forward at 5.
        Assert.Equal(0f, hero.Body.Velocity.X, 0.01f);
        Assert.Equal(5f, hero.Body.Velocity.Z, 0.01f);
        var steer = HeroBodyFixture.Still();
        steer.camMove = -Vector3.UnitZ;
        hero.Driver.Input = steer;
        Frames(1);
        // Steering against the forward push: 10 times the 0.8 of a move without sprint, before the body turns round.
        Assert.Equal(5f - 8f, hero.Body.Velocity.Z, 0.3f);
        hero.Driver.Input = HeroBodyFixture.Still();
        Until(() => c.AnimOnGround, 400, "it landed");
        Assert.False(c.IsGliding);
        Assert.False(c.flyCameraEnabled);
    }

    [Fact]
    public void A_fall_with_less_than_5_units_of_solid_space_below_does_not_glide()
    {
        var hero = Hero(new Vector3(0f, 40f, 0f));
        var c = hero.Controller;
        var ledge = new SceneObject("Ledge");
        // The top of the ledge is at 35.5, so a body put at 39 has 3.5 units below it, less than
        // the 5 a glide needs.
        ledge.Transform.Position = new Vector3(0f, 35f, 10f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        Physics.SyncTransforms();
        hero.Body.Position = new Vector3(0f, 39f, 10f);
        // Faster than the fall speed of 10 at which a fresh controller glides, so the missing room
        // is left as the reason for not gliding.
        hero.Body.Velocity = new Vector3(0f, -12f, 0f);
        bool glided = false;
        for (int i = 0; i < 25; i++)
        {
            Frames(1);
            // Gathered over all 25 frames, so that a glide lasting a single frame is caught as
            // well.
            glided |= c.IsGliding;
        }
        Assert.False(glided);
    }
    [Fact]
    public void The_camera_takes_its_wall_climb_set_on_the_wall_and_its_flight_mode_in_a_glide()
    {
        var hero = Hero();
        var cameras = CameraRigSetup.Create(hero.Player.Transform);
        Frames(2);
        // Kept for the end of the test, where landing must bring back this very mode object and
        // not merely one like it.
        var start = cameras.GetCurrentCameraMode()!;
        Building(8f);
        JumpOnce(hero);
        Until(() => hero.Controller.hasWall, 60, "the body took the wall");
        Assert.Equal("WallClimb", start.Configuration!.currentMode);

        // High up and behind the start, well away from the building's face at z = 0.7, so the body
        // loses the wall and has room to fall into a glide.
        hero.Body.Position = new Vector3(0f, 40f, -10f);
        Until(() => hero.Controller.IsGliding, 150, "the fall became a glide");
        // Leaving the wall must also undo the climbing set on the first mode, although the flight
        // mode is the current one by now.
        Assert.Equal("Default", start.Configuration.currentMode);
        Assert.Equal(Character.Modes2.Type.Fly, cameras.GetCurrentCameraMode()!.Type);
        Until(() => hero.Controller.AnimOnGround, 400, "it landed");
        Assert.Same(start, cameras.GetCurrentCameraMode());
    }
}
