using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Weapons;

/// <summary>
/// The scene's registry of the one player character. This holds what the bodies need of it so far: the
/// current player's body and the ragdoll copy kept for it, inactive until the body falls.
/// </summary>
public class PlayerManager : Behaviour
{
    private static PlayerManager? registered;

    static PlayerManager() => RuntimeResetHooks.Register(() => registered = null);

    /// <summary>The current player avatar.</summary>
    public Player? Player;

    /// <summary>The current player's weapon holder.</summary>
    public WeaponController? WeaponController;

    /// <summary>The default character and its weapon holder, kept while another character stands in.</summary>
    public Player? DefaulPlayer;
    public WeaponController? DefaultWeaponController;

    /// <summary>Layers that block the player's line of sight: the ground, buildings and fixed props.</summary>
    public int PlayerSignlineMask = (1 << LayerKeys.TerrainLayer) | (1 << LayerKeys.BuildingLayer) | (1 << LayerKeys.SimpleStaticObjectLayer);

    public float PlayerSignlineRadius = 50f;

    private SceneObject? playerRagdollInstance;

    /// <summary>The registered manager; looked up among the scene's components while none is registered.</summary>
    public static PlayerManager? instance
    {
        get
        {
            if (registered == null) registered = FindObjectOfType<PlayerManager>();
            return registered;
        }
    }

    /// <summary>
    /// The current player's ragdoll copy, made from the body's <see cref="Human.Ragdoll"/> template the
    /// first time it is asked for, and kept inactive until used. None while the player has no template.
    /// </summary>
    public SceneObject? PlayerRagdoll
    {
        get
        {
            if (playerRagdollInstance == null && Player != null && Player.Ragdoll != null)
            {
                playerRagdollInstance = Instantiate(Player.Ragdoll);
                playerRagdollInstance.Name = Player.Ragdoll.Name;
                playerRagdollInstance.SetActive(false);
            }
            return playerRagdollInstance;
        }
    }

    /// <summary>
    /// The entity that enemies aim at: the driver proxy while the player drives, the ragdoll's status while
    /// the player lies as a ragdoll, else the player.
    /// </summary>
    public HitEntity? PlayerAsTarget
    {
        get
        {
            if (Player == null) return null;
            var ragdoll = Player.CurrentRagdoll;
            if (ragdoll != null)
            {
                var status = ragdoll.GetComponentInChildren<HitEntity>();
                if (status != null) return status;
            }
            return Player;
        }
    }

    /// <summary>The current player's movement controller.</summary>
    public Game.Character.CharacterController.AnimationController? AnimationController => Player != null ? Player.animController : null;

    /// <summary>The current player plays a vehicle get-in or get-out.</summary>
    public bool IsGettingInOrOut => AnimationController is { IsGettingInOrOut: true };

    /// <summary>The current weapon is a gun being reloaded; false for a melee weapon or none.</summary>
    public bool WeaponIsRecharging => WeaponController?.CurrentWeapon is RangedWeapon { IsRecharging: true };

    /// <summary>Whether nothing on the sight layers lies between the player and the target.</summary>
    public bool OnPlayerSignline(Transform target)
    {
        if (Player == null) return false;
        var from = Player.Transform.Position;
        var to = target.Position;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) return true;
        return !Physics.Raycast(from, d / length, out _, length, PlayerSignlineMask);
    }

    public bool OnPlayerSignline(HitEntity target) => OnPlayerSignline(target, PlayerSignlineRadius);

    /// <summary>The line from the player's aim point to the target's, no longer than <paramref name="maxDistance"/>, meets nothing on the sight layers.</summary>
    public bool OnPlayerSignline(HitEntity target, float maxDistance)
    {
        if (Player == null) return false;
        var from = AimPoint(Player);
        var to = AimPoint(target);
        var d = to - from;
        float distance = d.Length();
        if (distance < 1e-5f) return true;
        return !Physics.Raycast(from, d / distance, out _, Math.Min(distance, maxDistance), PlayerSignlineMask);
    }

    private static Vector3 AimPoint(HitEntity entity)
    {
        var t = entity.Transform;
        var o = entity.NPCShootVectorOffset;
        return t.Position + t.Right * o.X + t.Up * o.Y + t.Forward * o.Z;
    }

    /// <summary>Makes the avatar the current player and sets its parts up in order.</summary>
    public void SetPlayer(Player player)
    {
        if (!ReferenceEquals(Player, player)) playerRagdollInstance = null;
        Player = player;
        WeaponController = player.GetComponent<WeaponController>();
        if (DefaulPlayer == null)
        {
            DefaulPlayer = player;
            DefaultWeaponController = WeaponController;
        }
        var initializer = player.GetComponent<PlayerInitializer>() ?? player.SceneObject.AddComponent<PlayerInitializer>();
        initializer.Initialaize();
    }

    public override void Awake()
    {
        if (registered == null) registered = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(registered, this)) registered = null;
    }
}
