using Corvel.Framework;
using Engine;

namespace Game.Shop;

/// <summary>The shop of the scene; owns the player's bought-item records in the profile store.</summary>
public class ShopManager : Behaviour
{
    public const string BoughtItemsKeysKey = "BoughtItemsKeys";
    public const string BoughtItemsValuesKey = "BoughtItemsValues";
    public const string GemsBoughtItemsKeysKey = "GemsBoughtItemsKeys";
    public const string GemsBoughtItemsValuesKey = "GemsBoughtItemsValues";

    /// <summary>
    /// Clears the stored key arrays of the coin purchases and, unless <paramref name="coinsOnly"/>, of the
    /// gem purchases; the value arrays stay, and so does whatever a shop holds in memory.
    /// </summary>
    public static void ClearBI(bool coinsOnly)
    {
        BaseProfile.ClearArray<int>(BoughtItemsKeysKey);
        if (!coinsOnly)
            BaseProfile.ClearArray<int>(GemsBoughtItemsKeysKey);
    }
}
