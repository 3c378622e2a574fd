using Engine;
using Game.Weapons;

/// <summary>An ammunition item: its owned count is the shared reserve of its calibre.</summary>
public class GameItemAmmo : GameItem
{
    public AmmoTypes AmmoType = AmmoTypes.None;
    public Prefab? ammoPrefab;

    /// <summary>Makes the shared container of the calibre when the catalogue assembles.</summary>
    public override void Init() => AmmoManager.Instance?.CreateContainer(this);
}
