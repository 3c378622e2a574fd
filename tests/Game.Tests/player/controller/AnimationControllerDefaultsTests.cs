/*
 * Pins the values that a new controller, its settings and its attack record hold before anything
 * configures them. The controller's fields are looked up by name through reflection, one table row
 * each, while the settings and the enum numbers are read directly. A change to a default, a
 * field's name or an enum's order therefore fails here and has to be made on purpose.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>The tuning a fresh controller starts with, before any scene sets it.</summary>
public sealed class AnimationControllerDefaultsTests : EngineTest
{
    /// <summary>
    /// Values are compared as boxed objects, so the type of each literal must match its field:
    /// turnAnimMult is the int 1, which does not equal 1f.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "jumpPower", 12f }, { "airSpeed", 6f }, { "superheroAirSpeed", 5f }, { "superheroFastAirSpeed", 10f },
        { "airControl", 2f }, { "gravityMultiplier", 1f }, { "moveToSprintMultiplier", 0.8f }, { "moveSpeedMultiplier", 1f },
        { "animSpeedMultiplier", 1f }, { "useIKLook", true }, { "SmashOffset", new Vector3(0f, 0f, 1f) }, { "turnAnimMult", 1 },
        { "animState", AnimState.Move }, { "defAnimState", AnimState.Move }, { "meleeWeaponAttackSpeedMultipler", 1f },
        { "defaultDrag", 1f }, { "ClimbingSpeed", 2f }, { "ClimbingForwardSpeed", 3f }, { "JumpOffTheWallForce", 500f },
        { "climbDotParameter", 0.5f }, { "maxRopeXZDistance", 100f }, { "ropeStartForce", 1000f }, { "ropeForce", 800f },
        { "MaxFallSpeed", 110f }, { "flyStartDelay", 0.4f }, { "dragDelay", 0.5f }, { "targetOffset", new Vector3(0f, 1f, 0f) },
        { "ropeState", AnimationController.RopeShootState.Default }, { "jumpToFallSpeed", 3f }, { "fallToGlideSpeed", 10f },
        { "MinHeightForGlide", 5f }, { "FlyInputsCD", 1f }, { "SuperFlySprintSpeed", 30f }, { "KeepFlyingAfterRagdoll", true },
        { "FlyRotationLerpMult", 10f }, { "MaxHigh", 100f }, { "OverHighDamagePerTic", 25f }, { "ReShootRopeHash", 0 },
        { "CloakForwardHash", 0 }, { "CloakStrafeHash", 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_controller_starts_with_the_tuning(string field, object expected)
    {
        // Neither Initialization nor a frame runs before the read, so setup code cannot have
        // changed the value.
        var controller = new SceneObject("Body").AddComponent<AnimationController>();
        var info = typeof(AnimationController).GetField(field, BindingFlags.Instance | BindingFlags.Public);
        // A field that was renamed or is no longer public gives null here, which fails apart from
        // a wrong value.
        Assert.NotNull(info);
        Assert.Equal(expected, info!.GetValue(controller));
    }

    [Fact]
    public void The_advanced_settings_and_look_at_weights_start_with_their_tuning()
    {
        var s = new AnimationController.AdvancedSettings();
        Assert.Equal(
            (180f, 360f, 0.6f, 1.2f, 100f, 2f, 0.25f, 0.2f, 1f, 1f, 0.5f),
            (s.stationaryTurnSpeed, s.movingTurnSpeed, s.crouchHeightFactor, s.FlyHeightFactor, s.autoTurnThresholdAngle, s.autoTurnSpeed,
                s.jumpRepeatDelayTime, s.runCycleLegOffset, s.groundStickyEffect, s.DefaultSpeedMult, s.UnderWaterSpeedMult));
        foreach (var w in new[] { s.IdlelookAtWeights, s.AimlookAtWeights, s.FlyAimlookAtWeights })
            Assert.Equal((1f, 0.2f, 2.5f, 0f, 0.5f), (w.weight, w.bodyWeight, w.headWeight, w.eyesWeight, w.clampWeight));
        // The weights are equal in value but must be separate objects, or tuning one set would
        // change the other.
        Assert.NotSame(s.IdlelookAtWeights, s.AimlookAtWeights);
    }

    [Fact]
    public void A_fresh_attack_record_is_all_zero_and_the_record_numbers_are_the_animators()
    {
        var a = new AttackState();
        // Zero is PunchLeft1 and not None, which is -2, so a caller that wants no melee has to set
        // None itself.
        Assert.Equal((MeleeAttackState.PunchLeft1, RangedAttackState.Idle, false, false), (a.MeleeAttackState, a.RangedAttackState, a.Aim, a.CanAttack));
        // The melee number goes to the animator as a plain integer, so moving an enum member would
        // pick another move without a compile error.
        Assert.Equal((-2, -1, 125, 105), ((int)MeleeAttackState.None, (int)MeleeAttackState.Idle, (int)MeleeAttackState.GroundSmash, (int)MeleeAttackState.HighKick360Right1));
        Assert.Equal((-1, 3), ((int)RangedAttackState.None, (int)RangedAttackState.ShootInFriendly));
        Assert.Equal((7, 9), ((int)AnimState.GetInOutVehicle, (int)AnimState.FlyAim));
    }
}
