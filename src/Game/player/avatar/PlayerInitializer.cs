using Engine;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// Sets the player's parts up in the order they depend on each other: the movement controller first (the
/// avatar subscribes to its jump), then the weapon holder, then the avatar, then the surface sensor's first reading.
/// </summary>
public class PlayerInitializer : Behaviour
{
    public AnimationController? PlayerAm;
    public WeaponController? PlayerWc;
    public Player? PlayerStatus;
    public SurfaceSensor? WaterSensor;

    public void Initialaize()
    {
        if (PlayerAm == null) PlayerAm = GetComponent<AnimationController>();
        if (PlayerWc == null) PlayerWc = GetComponent<WeaponController>();
        if (PlayerStatus == null) PlayerStatus = GetComponent<Player>();
        if (WaterSensor == null) WaterSensor = GetComponentInChildren<SurfaceSensor>();
        PlayerAm?.Initialization();
        PlayerWc?.Initialization();
        PlayerStatus?.Initialization(true, true);
        WaterSensor?.Init();
    }
}
