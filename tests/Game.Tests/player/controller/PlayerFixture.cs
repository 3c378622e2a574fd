using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.Character.Rigs;

namespace Game.Tests.Player.Controller;

/// <summary>
/// The hero as the game builds it, with its movement, left to a driver: the avatar keeps its body's own
/// checks (the height limit among them) but reads no input, and the test says whether it flies.
/// </summary>
public sealed class PlayerFixture
{
    public readonly Character.Player Player;
    public readonly AnimationController Controller;
    public readonly StepDriver Driver;
    public readonly Rigidbody Body;

    public PlayerFixture(Vector3? at = null)
    {
        Player = HeroAvatar.Build(at ?? Vector3.Zero, Quaternion.Identity);
        Player.Remote = true;
        Controller = HeroMovementSetup.Equip(Player);
        Body = Player.GetComponent<Rigidbody>()!;
        Driver = new SceneObject("Driver").AddComponent<StepDriver>();
        Driver.Body = Controller;
    }

    public bool Flying
    {
        get => Player.IsFlying;
        set => Player.defMoveState = value ? Character.Player.MoveState.Fly : Character.Player.MoveState.Default;
    }

    public void Input(AnimationController.Input input) => Driver.Input = input;
}
