using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>Vaulting props on the hero's real body: which obstacles it vaults, the turn to face them, the move onto the top and a knock-down in the middle.</summary>
public sealed class AnimationControllerVaultTests : HeroMoveTest
{
    private PlayerFixture Hero(float yaw = 0f)
    {
        HeroBodyFixture.Floor();
        var hero = new PlayerFixture();
        hero.Player.Transform.Rotation = Mathx.AngleAxis(yaw, Vector3.UnitY);
        hero.Body.Rotation = hero.Player.Transform.Rotation;
        Frames(30);
        return hero;
    }

    /// <summary>A static prop 2 wide and 1 deep whose face is 0.8 ahead along +z.</summary>
    private static BoxCollider Prop(float height)
    {
        var prop = new SceneObject("Prop") { Layer = LayerKeys.SimpleStaticObjectLayer };
        prop.Transform.Position = new Vector3(0f, height * 0.5f, 1.3f);
        var box = prop.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, height, 1f);
        Physics.SyncTransforms();
        return box;
    }

    public static TheoryData<float, AnimState, string> Props => new()
    {
        // prop height, state after the press, layer-0 animator state soon after
        { 0.8f, AnimState.Obstacle, "ClimbLow" },
        { 1.2f, AnimState.Obstacle, "ClimbMedium" },
        { 2f, AnimState.Jump, "Airborne" },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void Jump_before_a_low_or_medium_prop_vaults_onto_it_and_before_a_high_one_jumps(float height, AnimState state, string animatorState)
    {
        var hero = Hero();
        Prop(height);
        var c = hero.Controller;
        JumpOnce(hero);
        Assert.Equal(state, c.CurAnimState);
        Frames(5);
        Assert.True(c.MainAnimator!.GetCurrentAnimatorStateInfo(0).IsName(animatorState) || c.MainAnimator.GetNextAnimatorStateInfo(0).IsName(animatorState),
            "the animator plays " + animatorState);
        if (state != AnimState.Obstacle) return;

        Until(() => c.startClimbEvent, 30, "the clip's start event came");
        Assert.False(c.coll!.Enabled);
        Assert.False(hero.Body.UseGravity);
        Until(() => !c.startClimbEvent, 80, "the clip's end event came");
        Assert.True(c.coll.Enabled);
        Assert.True(hero.Body.UseGravity);
        Assert.Equal(AnimState.Move, c.CurAnimState);
        Frames(30);
        Assert.Equal(height, hero.Body.Position.Y, 0.1f);
        Assert.InRange(hero.Body.Position.Z, 0.8f, 1.8f);
        Assert.True(c.AnimOnGround);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_vault_turns_the_body_to_face_the_prop_in_0_3_seconds()
    {
        var hero = Hero(yaw: 25f);
        Prop(0.8f);
        JumpOnce(hero);
        Assert.Equal(AnimState.Obstacle, hero.Controller.CurAnimState);
        Frames(16);
        var f = hero.Player.Transform.Forward;
        Assert.Equal(0f, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 1f);
    }

    [Fact]
    public void A_knock_down_in_the_middle_of_a_vault_gives_the_body_back_its_collider()
    {
        var hero = Hero();
        Prop(0.8f);
        var c = hero.Controller;
        JumpOnce(hero);
        Until(() => c.startClimbEvent, 30, "the vault's movement began");
        Assert.False(c.coll!.Enabled);

        // The body's fall into its ragdoll resets the movement.
        c.Reset();
        Assert.True(c.coll.Enabled);
        Assert.False(c.startClimbEvent);
        Assert.Equal(AnimState.Move, c.CurAnimState);
        // Lifted off the prop as the ragdoll would leave it, it falls onto the street, not through it.
        hero.Body.Position = new Vector3(0f, 1.5f, -1f);
        Frames(60);
        Assert.Equal(0f, hero.Body.Position.Y, 0.1f);
        Assert.True(c.AnimOnGround);
    }
}
