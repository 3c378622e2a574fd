using Engine;
using Engine.Animation;
using Game.Character.CharacterController;
using Game.Character.Rigs;

namespace Game.Character.Animation;

/// <summary>
/// Gives a humanoid body its movement: the animator on the body itself, stepping in the physics step with
/// the hero's controller posed for the body's rig, and the movement controller with the body's friction
/// materials, ground layers and model. The body keeps what it already has of these.
/// </summary>
public static class HeroMovementSetup
{
    /// <summary>
    /// How far below the feet the ground sensor still counts as standing. The movement holds a body that
    /// stands by its sensor up against gravity and lowers it to the ground at walking pace, so a longer
    /// reach would float a falling body down the last metres.
    /// </summary>
    public const float GroundReach = 0.1f;

    public static AnimationController Equip(Human body)
    {
        var obj = body.SceneObject;
        var animator = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        animator.LookAtBone = "head";
        HumanoidRig.SetRoles(animator);
        animator.IKChains[AvatarIKGoal.LeftHand] = ("upper_arm.L", "forearm.L", "hand.L");
        animator.IKChains[AvatarIKGoal.RightHand] = ("upper_arm.R", "forearm.R", "hand.R");
        animator.IKChains[AvatarIKGoal.LeftFoot] = ("thigh.L", "shin.L", "foot.L");
        animator.IKChains[AvatarIKGoal.RightFoot] = ("thigh.R", "shin.R", "foot.R");
        if (!animator.HasController) animator.RuntimeAnimatorController = PlayerAnimatorController.Create(obj.Transform);

        var controller = obj.GetComponent<AnimationController>() ?? obj.AddComponent<AnimationController>();
        var settings = controller.advancedSettings;
        settings.zeroFrictionMaterial ??= HeroBody.ZeroFriction();
        settings.highFrictionMaterial ??= HeroBody.HighFriction();
        settings.GroundLayerMask = HeroBody.GroundMask;
        foreach (var sensor in obj.GetComponentsInChildren<SurfaceSensor>())
            sensor.CheckingRayLenght = sensor.TransformPositionOffset.Y + GroundReach;
        if (controller.CharacterModel == null) controller.CharacterModel = body.rootModel;
        controller.MainAnimator = animator;
        HeroClimbingSetup.Equip(body, controller);
        controller.Initialization();
        body.ScriptsInitialization();
        return controller;
    }
}
