/*
 * Stores equipment as numbers under string keys and converts between those keys and slots. The
 * SkinKeys table is the single source for skin: the static constructor fills both lookup maps from
 * it, and NewSkin seeds a fresh dictionary with its keys. Weapons start empty, with keys written
 * by KeyFromWeaponSlot and read back by WeaponSlotFromKey.
 */
using System.Globalization;

namespace Game.Shop;

/// <summary>What the player has equipped: weapons by slot key, clothes by skin slot key, and superpowers.</summary>
[Serializable]
public class Loadout
{
    public const string WeaponsKeyPrefix = "WeaponSlot";

    public static readonly IReadOnlyDictionary<SkinSlot, string> KeyFromSkinSlot;
    public static readonly IReadOnlyDictionary<string, SkinSlot> SkinSlotFromKey;

    /// <summary>
    /// Keys cannot be derived from slot names: Thighs maps to "UpperLegsID". Slots and keys must
    /// each stay unique, or a later pair overwrites an earlier one in the maps.
    /// </summary>
    private static readonly (SkinSlot Slot, string Key)[] SkinKeys =
    {
        (SkinSlot.Head, "HeadID"), (SkinSlot.Face, "FaceID"), (SkinSlot.Body, "BodyID"), (SkinSlot.Arms, "ArmsID"),
        (SkinSlot.Forearms, "ForearmsID"), (SkinSlot.Hands, "HandsID"), (SkinSlot.Thighs, "UpperLegsID"),
        (SkinSlot.Shins, "LowerLegsID"), (SkinSlot.Foots, "FootsID"), (SkinSlot.Hat, "HatID"), (SkinSlot.Glass, "GlassID"),
        (SkinSlot.Mask, "MaskID"), (SkinSlot.LeftBracelet, "LeftBraceletID"), (SkinSlot.RightBracelet, "RightBraceletID"),
        (SkinSlot.LeftHuckle, "LeftHuckleID"), (SkinSlot.RightHuckle, "RightHuckleID"), (SkinSlot.LeftPalm, "LeftPalmID"),
        (SkinSlot.RightPalm, "RightPalmID"), (SkinSlot.LeftToe, "LeftToeID"), (SkinSlot.RightToe, "RightToeID"),
        (SkinSlot.ExternalBody, "ExternalBodyID"), (SkinSlot.ExternalForearms, "ExternalForearmsID"), (SkinSlot.ExternalFoots, "ExternalFootsID"),
    };

    static Loadout()
    {
        var from = new Dictionary<SkinSlot, string>();
        var to = new Dictionary<string, SkinSlot>();
        foreach (var (slot, key) in SkinKeys)
        {
            from[slot] = key;
            to[key] = slot;
        }
        KeyFromSkinSlot = from;
        SkinSlotFromKey = to;
    }

    public Dictionary<string, int> Weapons = new();
    public Dictionary<string, int> Skin = NewSkin();
    public int[] ActiveSuperpowers = new int[3];
    public int[] PasiveSuperpowers = new int[5];

    /// <summary>All skin slot keys at 0, in the order the dressing pass walks them.</summary>
    public static Dictionary<string, int> NewSkin()
    {
        var skin = new Dictionary<string, int>();
        foreach (var (_, key) in SkinKeys) skin[key] = 0;
        return skin;
    }

    public static string KeyFromWeaponSlot(int slotIndex) => WeaponsKeyPrefix + slotIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects a key made by KeyFromWeaponSlot: the prefix is cut by length, so "WeaponSlot2" gives
    /// 2. A key shorter than the prefix, or one without a number after it, throws.
    /// </summary>
    public static int WeaponSlotFromKey(string key) => int.Parse(key[WeaponsKeyPrefix.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
