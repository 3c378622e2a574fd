using Corvel.Framework;
using Engine;

namespace Game.Character;

/// <summary>
/// The scene's service through which the player takes a vehicle and leaves it. For now it answers who
/// the player is and whether the player sits in a vehicle.
/// </summary>
public class PlayerInteractionsManager : Behaviour
{
    private static PlayerInteractionsManager? instance;

    static PlayerInteractionsManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The registered service; looked up in the scene while none is registered.</summary>
    public static PlayerInteractionsManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PlayerInteractionsManager>();
            return instance;
        }
    }

    /// <summary>The current player.</summary>
    public Player? Player => PlayerManager.instance?.Player;

    /// <summary>The player sits in a vehicle.</summary>
    public bool inVehicle => Player != null && Player.InVehicle;

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
