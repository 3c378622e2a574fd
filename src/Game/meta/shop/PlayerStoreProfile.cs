using Corvel.Framework;
using Engine;

namespace Game.Shop;

/// <summary>The scene's store of the player's saved equipment loadout (profile key "Loadout").</summary>
public class PlayerStoreProfile : Behaviour
{
    public const string loadoutSavingKey = "Loadout";
    public const string NoSavedLoadoutMessage = "Cant find saved loadout. Creating new one.";

    /// <summary>The current loadout, shared by the whole application; absent until the first load.</summary>
    public static Loadout? CurrentLoadout;

    static PlayerStoreProfile() => RuntimeResetHooks.Register(() => CurrentLoadout = null);

    /// <summary>Reads the saved loadout; without one, starts a fresh loadout (not saved here).</summary>
    public static void LoadLoadout()
    {
        CurrentLoadout = BaseProfile.HasKey(loadoutSavingKey) ? BaseProfile.ResolveValueWitoutDefault<Loadout>(loadoutSavingKey) : null;
        if (CurrentLoadout != null) return;
        Debug.LogWarning(NoSavedLoadoutMessage);
        CurrentLoadout = new Loadout { Weapons = new Dictionary<string, int>(), Skin = Loadout.NewSkin() };
    }

    public static void SaveLoadout() => BaseProfile.StoreValue(CurrentLoadout, loadoutSavingKey);

    /// <summary>Deletes the saved loadout; the loadout in memory keeps its contents.</summary>
    public static void ClearLoadout() => BaseProfile.ClearValue(loadoutSavingKey);
}
