using Engine;
using Engine.UI;

/// <summary>An item's shop settings: price, currency, stack sizes and the requirements of a first purchase.</summary>
[Serializable]
public class ShopVariables
{
    public bool isDivision;
    public bool HideInShop;
    public int price;
    public bool gemPrice;
    public bool onlyUnlockByVideo;
    public int videoNumber;
    public bool InstantEquip;
    public string Name = "";
    public Sprite? ItemIcon;

    /// <summary>Stack limit of the owned count: 1 is a single unit, 0 no limit.</summary>
    public int MaxAmount = 1;

    /// <summary>Units added to the owned count per purchase or grant.</summary>
    public int PerStackAmount = 1;

    public string Description = "";
    public int playerLvl = 1;
    public int VipLvl;
}
