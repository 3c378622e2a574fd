using Game.Character.Stats;

namespace Game.Weapons;

/// <summary>A reserve of energy: for the hero its count is the stamina in whole units.</summary>
public class EnergyAmmoContainer : JointAmmoContainer
{
    public bool IsPlayer;
    public CharacterStat? stamina;

    public override void Awake()
    {
        if (IsPlayer) stamina = PlayerManager.instance?.Player?.stats.stamina;
    }

    public override int GetAmmoCount() => IsPlayer && stamina != null ? (int)stamina.Current : ammoCount;
}
