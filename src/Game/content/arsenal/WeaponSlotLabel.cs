using Engine;
using Engine.UI;
using Game.Weapons;

/// <summary>
/// Writes a weapon's name under its icon, the icons being plain shapes: the weapon in the hero's hand,
/// or, with a slot index, the weapon equipped in that slot of the hero's set.
/// </summary>
public class WeaponSlotLabel : Behaviour
{
    public Text? Label;

    /// <summary>The slot whose weapon is named; -1 names the weapon in hand.</summary>
    public int SlotIndex = -1;

    public override void LateUpdate()
    {
        if (Label == null) return;
        var holder = PlayerManager.instance?.WeaponController;
        Weapon? weapon = holder == null ? null
            : SlotIndex < 0 ? holder.CurrentWeapon
            : SlotIndex < holder.WeaponSet.Slots.Length ? holder.WeaponSet.Slots[SlotIndex].WeaponInstance : null;
        string text = weapon?.Name ?? "";
        if (Label.Value != text) Label.Value = text;
    }
}
