using Corvel.Framework;
using Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// What happens when the player dies and comes back. For now it holds the two notifications others listen
/// to; the dead screen, the respawn points and their cost come with the respawn itself.
/// </summary>
public class PlayerDieManager : Behaviour
{
    public delegate void PlayerDied(float time);

    public delegate void PlayerResurrect(float time);

    public const float DeadEventDelay = 2f;
    public const float ClearAroundRadius = 160f;

    public static PlayerDieManager? instance;

    static PlayerDieManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>Raised with the time of death.</summary>
    public PlayerDied? PlayerDiedEvent;

    /// <summary>Raised with the time of the respawn; the last one set is the one called.</summary>
    public PlayerResurrect? PlayerResurrectEvent;

    public bool deadEventTriggered;

    /// <summary>The death happened inside a vehicle: the next death report says so, then forgets it.</summary>
    public bool dieInCar;

    public override void Awake() => instance ??= this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The death sequence: empty until the dead screen and the respawn are built.</summary>
    public void OnPlayerDie() { }
}
