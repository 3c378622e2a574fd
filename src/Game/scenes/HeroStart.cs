using Engine;
using Game.Character;
using Game.Character.Animation;

/// <summary>
/// Gives the scene's hero its movement and hands it to the player registry once the scene has started:
/// while the scene is being built its objects are not yet awake in the world, so the movement would find
/// none of the body's sensors.
/// </summary>
public class HeroStart : Behaviour
{
    public Player? Hero;
    public PlayerManager? Players;

    public override void Start()
    {
        if (Hero == null || Players == null) return;
        // The movement's set-up also turns climbing, vaulting and flight on.
        HeroMovementSetup.Equip(Hero);
        Players.SetPlayer(Hero);
        // The saved loadout goes back into the hero's slots once the hero is the player.
        StuffManager.Instance?.Init();
        Destroy(this);
    }
}
