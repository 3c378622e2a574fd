using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.Character.Rigs;

namespace Game.Tests.Player.Controller;

/// <summary>Calls the body's movement each physics step with the record the test sets, as the avatar will.</summary>
public sealed class StepDriver : Behaviour
{
    public AnimationController? Body;
    public AnimationController.Input Input = HeroBodyFixture.Still();
    public int Steps;

    public override void FixedUpdate()
    {
        if (Body == null) return;
        Steps++;
        Body.Move(Input);
    }
}

/// <summary>The hero's real body on a floor, with its movement and a driver that hands it an input record each step.</summary>
public sealed class HeroBodyFixture
{
    public readonly Human Human;
    public readonly AnimationController Controller;
    public readonly StepDriver Driver;
    public readonly Rigidbody Body;

    public HeroBodyFixture(Vector3? at = null, Quaternion? rotation = null)
    {
        Human = HeroBody.Build(at ?? Vector3.Zero, rotation ?? Quaternion.Identity);
        Controller = HeroMovementSetup.Equip(Human);
        Body = Human.GetComponent<Rigidbody>()!;
        Driver = new SceneObject("Driver").AddComponent<StepDriver>();
        Driver.Body = Controller;
    }

    /// <summary>A wide flat floor with its top at y = 0.</summary>
    public static BoxCollider Floor(float size = 200f, Vector3? at = null, Quaternion? rotation = null)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = at ?? new Vector3(0f, -0.5f, 0f);
        if (rotation is { } r) floor.Transform.Rotation = r;
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>Standing, looking ahead, asking nothing; no attack (a fresh attack record would ask for a punch).</summary>
    public static AnimationController.Input Still() => new()
    {
        lookPos = new Vector3(0f, 1.5f, 100f),
        AttackState = new AttackState { MeleeAttackState = MeleeAttackState.None, RangedAttackState = RangedAttackState.None },
    };

    public Vector3 HorizontalVelocity => new(Body.Velocity.X, 0f, Body.Velocity.Z);
}
