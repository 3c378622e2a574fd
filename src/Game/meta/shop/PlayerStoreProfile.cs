using Corvel.Framework;
using Engine;

namespace Game.Shop;

/// <summary>The scene's store of the player's saved equipment loadout (profile key "Loadout").</summary>
public class PlayerStoreProfile : Behaviour
{
    public const string loadoutSavingKey = "Loadout";

    /// <summary>Deletes the saved loadout; the loadout in memory keeps its contents.</summary>
    public static void ClearLoadout() => BaseProfile.ClearValue(loadoutSavingKey);
}
