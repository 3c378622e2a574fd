using Game.Character;
using Game.Character.CharacterController;

/// <summary>
/// The hero's surface sensor. While the hero drives, its own step is off, so the drowning of a seated
/// hero is checked from here; a respawn forgets the water the hero was in.
/// </summary>
public class PlayerSurfaceSensor : SurfaceSensor
{
    public Player? player;

    public override void Awake()
    {
        base.Awake();
        player ??= GetComponentInParent<Player>();
    }

    public override void Init()
    {
        base.Init();
        if (player != null && PlayerDieManager.instance is { } deaths) deaths.PlayerResurrectEvent = OnResurrect;
    }

    public override void FixedUpdate()
    {
        CheckSurface();
        if (player != null && player.InVehicle) player.CheckDrowning();
    }

    /// <summary>A respawned hero stands on dry land: what the sensor knew of the water is forgotten.</summary>
    public void OnResurrect(float resurrectionTime) => Reset();
}
