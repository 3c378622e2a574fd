using Engine;

/// <summary>One entry of the item database, placed in the item hierarchy under the <see cref="ItemsManager"/>.</summary>
public class GameItem : Behaviour
{
    public int ID;

    /// <summary>For clothing: the slot it dresses and the template put on the character.</summary>
    public SkinSlot Slot;
    public Prefab? ClothPrefab;
}
