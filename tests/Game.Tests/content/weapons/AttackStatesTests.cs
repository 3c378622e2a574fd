/*
 * Drives the controller made by PlayerAnimatorController through its parameters and checks which
 * state the attack layer reaches, frame by frame. Body gives the tests a bare animator, while
 * Armed adds a faction, a weapon holder and a weapon, so that entering a state can also swing or
 * fire. A test sets parameters the way the hero would, runs a number of fixed frames, and then
 * reads the state, the weapon or the ammunition. The frame counts rest on the step set in the
 * constructor, so changing that step changes the time each wait stands for.
 */
using Engine;
using Engine.Animation;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Tests.Content.Weapons;

/// <summary>The hero animator's attack states: every move a catalogue weapon can ask for has a state that plays it.</summary>
public sealed class AttackStatesTests : EngineTest
{
    private const int AttackLayer = 1;

    /// <summary>
    /// With a step of 0.02 s, 5 frames are 0.1 s, 15 are 0.3 s and 50 are 1 s.
    /// </summary>
    public AttackStatesTests() => host.FrameDelta = 0.02f;

    /// <summary>
    /// xUnit calls this static method to gather the cases before it makes an instance of the class,
    /// so it can't rely on anything the constructor sets.
    /// </summary>
    public static TheoryData<MeleeAttackState> CatalogueMoves()
    {
        var data = new TheoryData<MeleeAttackState>();
        // Weapons can share a move, so Distinct leaves one case per move. A move that a new melee
        // weapon brings into the catalogue becomes a case by itself.
        foreach (var move in WeaponCatalogue.Load().Entries.Select(e => e.Weapon).OfType<MeleeWeapon>()
                     .SelectMany(w => w.MeleeAnimations).Select(a => a.AnimationState).Distinct())
            data.Add(move);
        return data;
    }

    private Animator Body()
    {
        var body = new SceneObject("Body");
        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PlayerAnimatorController.Create(body.Transform)!;
        // One frame lets the animator start with its new controller before a test sets parameters.
        Frames(1);
        return animator;
    }

    [Theory]
    [MemberData(nameof(CatalogueMoves))]
    public void AskingForAMovePlaysItsTaggedMeleeState(MeleeAttackState move)
    {
        var animator = Body();
        // The move is chosen before DoMelee is raised, and both are in place before the next frame
        // evaluates the transitions.
        animator.SetInteger("Melee", (int)move);
        animator.SetBool("DoMelee", true);
        Frames(5);
        var state = animator.GetCurrentAnimatorStateInfo(AttackLayer);
        // The state's name must equal the enum member's name, so renaming either one alone breaks
        // this.
        Assert.Equal(move.ToString(), state.Name);
        Assert.True(state.IsTag(PlayerAnimatorController.MeleeTag));
        // The state's behaviour read the move on entry and has swung once.
        Assert.Contains(animator.GetBehaviours<MeleeHitAssistant>(), b => b.meleeAttackState == (int)move && b.previousInteger == 1);
    }

    /// <summary>As the hero asks to fire: aiming with a gun of a set.</summary>
    private static void AimGun(Animator animator)
    {
        animator.SetInteger("RangedWeaponType", (int)RangedWeaponType.Pistol);
        animator.SetBool("Strafe", true);
    }

    [Fact]
    public void FiringRaisesTheGunAtOnceIntoTheShootingStateAndStopsWithIt()
    {
        var animator = Body();
        AimGun(animator);
        animator.SetBool("RangedWeaponShoot", true);
        // Two frames are only 0.04 s, too short for a blend to pass unnoticed; the transition
        // check below also demands that none is running.
        Frames(2);
        // No blend in: a tap's one shot leaves a raised muzzle, not one still hanging at the side.
        Assert.True(animator.GetCurrentAnimatorStateInfo(AttackLayer).IsTag(PlayerAnimatorController.ShootTag));
        Assert.False(animator.IsInTransition(AttackLayer));
        animator.SetBool("RangedWeaponShoot", false);
        animator.SetBool("Strafe", false);
        // Both flags are cleared first. With Strafe left on, the layer would settle in Aim and not
        // in NoAttack, as the next test shows.
        Frames(25);
        Assert.Equal("NoAttack", animator.GetCurrentAnimatorStateInfo(AttackLayer).Name);
    }

    [Fact]
    public void AimingWithAGunHoldsItOutBetweenShotsAndLowersItWhenAimingEnds()
    {
        var animator = Body();
        AimGun(animator);
        Frames(15);
        Assert.Equal("Aim", animator.GetCurrentAnimatorStateInfo(AttackLayer).Name);
        animator.SetBool("RangedWeaponShoot", true);
        // The trigger is held for 0.1 s and then let go while Strafe stays on, so the layer has to
        // come back to Aim and not drop to NoAttack.
        Frames(5);
        animator.SetBool("RangedWeaponShoot", false);
        Frames(15);
        Assert.Equal("Aim", animator.GetCurrentAnimatorStateInfo(AttackLayer).Name);
        animator.SetBool("Strafe", false);
        Frames(15);
        Assert.Equal("NoAttack", animator.GetCurrentAnimatorStateInfo(AttackLayer).Name);
    }

    [Fact]
    public void TheShootingStateCarriesItsBehaviourAndTheAnimatorItsParameters()
    {
        var animator = Body();
        AimGun(animator);
        animator.SetBool("RangedWeaponShoot", true);
        Frames(15);
        Assert.NotEmpty(animator.GetBehaviours<Game.Character.ShootingAssistant>());
        var controller = (AnimatorController)animator.RuntimeAnimatorController!;
        // Code sets these parameters by name, so both the name and the type are pinned.
        Assert.Contains(controller.Parameters, p => p.Name == "Melee" && p.Type == AnimatorControllerParameterType.Int);
        Assert.Contains(controller.Parameters, p => p.Name == "ShootSpeed" && p.Type == AnimatorControllerParameterType.Float);
    }

    /// <summary>A body with a holder, and below it the model carrying the animator, as the hero is built.</summary>
    private (Animator Animator, WeaponController Holder) Armed(Weapon weapon)
    {
        // The holder sits on the body and the animator on a child, so the behaviours in the
        // animator's states have to find the holder further up the hierarchy.
        var body = new SceneObject("Body");
        body.AddComponent<HitEntity>().Faction = Faction.Gang;
        var holder = body.AddComponent<WeaponController>();
        holder.Owner = body.GetComponent<HitEntity>();
        var model = new SceneObject("Model");
        model.Transform.SetParent(body.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PlayerAnimatorController.Create(model.Transform)!;
        // The weapon is put under the body and a frame is run before it joins the holder's list.
        // It is then selected by index 0, being the only one added.
        weapon.Transform.SetParent(body.Transform, false);
        Frames(1);
        holder.AddWeaponInList(weapon);
        holder.InitWeapon(0);
        Frames(1);
        return (animator, holder);
    }

    [Fact]
    public void EnteringAMeleeStateSwingsTheWeaponInTheBodysHolder()
    {
        var so = new SceneObject("Knife");
        var knife = so.AddComponent<MeleeWeapon>();
        // The damage volume is a child of the knife with a trigger sphere; the MeleeDamageTrigger
        // is added to that same object and handed to the one move.
        var volume = new SceneObject("Volume");
        volume.Transform.SetParent(so.Transform, false);
        var sphere = volume.AddComponent<Engine.Physics.SphereCollider>();
        sphere.IsTrigger = true;
        knife.MeleeAnimations = new[] { new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.StabRight1, AnimationLength = 0.5f, DamageTrigger = volume.AddComponent<MeleeDamageTrigger>() } };
        var (animator, _) = Armed(knife);

        animator.SetInteger("Melee", (int)MeleeAttackState.StabRight1);
        animator.SetBool("DoMelee", true);
        Frames(10);

        // Ten frames are 0.2 s, which is inside the move's 0.5 s, so the volume must still be
        // open.
        Assert.True(knife.MeleeAnimations[0].DamageTrigger!.IsOpen);
        Assert.True(Time.ElapsedTime - knife.lastAttackTime < 0.3f);
    }

    [Fact]
    public void TheShootingStateFiresTheHoldersGunOnceALoopAtItsRate()
    {
        new SceneObject("TargetManager").AddComponent<TargetManager>();
        var so = new SceneObject("Gun");
        var gun = so.AddComponent<RangedWeapon>();
        gun.AttackDelay = 0.25f;
        // A hundred rounds are far more than one second of fire uses, so the magazine can't run
        // out, and the shots can be counted as 100 minus what is left.
        gun.AmmoCartridgeCapacity = 100;
        gun.IsFiniteAmmo = false;
        var (animator, holder) = Armed(gun);
        holder.Attack();

        AimGun(animator);
        // The gun is given 0.2 s to come up into the aim before the timed second of fire begins.
        Frames(10);
        animator.SetBool("RangedWeaponShoot", true);
        Frames(50); // 1 s: four loops of a quarter second
        animator.SetBool("RangedWeaponShoot", false);

        // The state's speed is the inverse of the delay: 1 / 0.25 s gives 4 loops a second.
        Assert.Equal(4f, animator.GetFloat("ShootSpeed"), 3);
        // One second at four loops a second gives 4 shots. The range allows one more or one fewer,
        // for where the first and last loop fall against the frames.
        Assert.InRange(100 - gun.AmmoInCartridgeCount, 3, 5);
    }
}
