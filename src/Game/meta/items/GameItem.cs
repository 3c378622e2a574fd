using Engine;

/// <summary>One entry of the item database, placed in the item hierarchy under the <see cref="ItemsManager"/>.</summary>
public class GameItem : Behaviour
{
    public int ID;

    public ShopVariables ShopVariables = new();

    /// <summary>For clothing: the slot it dresses and the template put on the character.</summary>
    public SkinSlot Slot;
    public Prefab? ClothPrefab;

    public virtual bool CanBeBought => true;

    public virtual bool CanBeEquiped => true;

    /// <summary>Prepares the item when the database assembles; once per assembly.</summary>
    public virtual void Init() { }

    /// <summary>Runs after every grant of the item.</summary>
    public virtual void OnBuy() { }
}
