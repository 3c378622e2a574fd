using Corvel.Framework;
using Engine;
using Game.Character;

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

    /// <summary>Makes the avatar the current player and sets its parts up in order.</summary>
    public void SetPlayer(Player player)
    {
        if (!ReferenceEquals(Player, player)) playerRagdollInstance = null;
        Player = player;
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
