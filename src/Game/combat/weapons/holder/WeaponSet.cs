namespace Game.Weapons;

/// <summary>
/// The typed slots of a holder. The first None slot holds the fists and index 1 is the melee slot; while
/// <see cref="Locked"/> is set the loadout and the weapon in hand cannot change.
/// </summary>
[Serializable]
public class WeaponSet
{
    public WeaponSlot[] Slots = Array.Empty<WeaponSlot>();
    public bool Locked;

    public WeaponSlot? GetFirstSlotOfType(WeaponSlotTypes type)
    {
        int i = FirstSlotOfType(type);
        return i < 0 ? null : Slots[i];
    }

    public int FirstSlotOfType(WeaponSlotTypes type)
    {
        for (int i = 0; i < Slots.Length; i++)
            if (Slots[i].WeaponSlotType == type) return i;
        return -1;
    }

    public WeaponSlot? GetEmptySlotOfType(WeaponSlotTypes type)
    {
        foreach (var slot in Slots)
            if (slot.WeaponSlotType == type && slot.WeaponPrefab == null) return slot;
        return null;
    }

    /// <summary>The first usable empty slot of the type, or of type Universal, whichever comes first; -1 when none.</summary>
    public int GetEmptySlotOfTypeInt(WeaponSlotTypes type)
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            if ((slot.WeaponSlotType == type || slot.WeaponSlotType == WeaponSlotTypes.Universal) && slot.Available && slot.WeaponPrefab == null)
                return i;
        }
        return -1;
    }

    public Weapon? WeaponInSlot(int index) => index >= 0 && index < Slots.Length ? Slots[index].WeaponPrefab : null;

    public bool SlotIsEmpty(int index) => WeaponInSlot(index) == null;
}
