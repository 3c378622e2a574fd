using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.Character.Rigs;
using Game.GlobalComponent;

namespace Game.Tests.Player.Avatar;

/// <summary>
/// The hero on a flat ground with its movement, the player registry, an input hub whose entries the case
/// writes, the popup layer, and optionally the on-screen controls and the desktop keys driving the hub.
/// </summary>
public sealed class AvatarWorld : AvatarWorld<Game.Character.Player>
{
    public AvatarWorld(bool keys = false, bool controls = false) : base(keys, controls) { }
}

/// <summary>The same world with <typeparamref name="T"/> as the hero's avatar.</summary>
public class AvatarWorld<T> where T : Game.Character.Player, new()
{
    public readonly T Player;
    public readonly AnimationController Controller;
    public readonly InputManager Inputs;

    public AvatarWorld(bool keys = false, bool controls = false)
    {
        LayerKeys.RegisterWithEngine();
        var ground = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        new SceneObject("Pool").AddComponent<PoolManager>();
        PopupTemplates.Register();
        UiFactory.CreateCanvas("Popups", sortingOrder: 10).SceneObject.AddComponent<PopupManager>();
        if (controls) OnScreenControls.Build();

        var hub = new SceneObject("Input");
        hub.SetActive(false);
        Inputs = hub.AddComponent<InputManager>();
        if (keys)
        {
            hub.AddComponent<ThirdPersonInput>();
            hub.AddComponent<InputPump>();
            var map = new KeyBindings();
            map.AddButton(ThirdPersonInput.SprintName, KeyCode.LeftShift);
            VirtualInput.KeyBindings = map;
        }
        hub.SetActive(true);

        var players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        Player = HeroAvatar.Build<T>(Vector3.Zero, Quaternion.Identity);
        Controller = HeroMovementSetup.Equip(Player);
        players.SetPlayer(Player);
    }

    /// <summary>Writes an input entry as a preset would.</summary>
    public void Set<TValue>(InputType type, TValue value)
    {
        var entry = Inputs.inputs[(int)type];
        entry.Set(value);
        entry.Valid = true;
    }

    /// <summary>Runs the hub's presets each frame, as the camera manager does in the game.</summary>
    private sealed class InputPump : Behaviour
    {
        public override void Update() => GetComponent<InputManager>()!.GameUpdate();
    }
}
