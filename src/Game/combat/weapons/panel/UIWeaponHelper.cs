using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// One slot button of the weapon panel: shows the slot's weapon, an empty or a locked icon, and takes the
/// slot in hand when pressed (a locked slot offers a video that buys its unlocking item).
/// </summary>
public class UIWeaponHelper : Behaviour
{
    public const string UnlockPlacement = "unlock_slot";

    public int RelatedSlotIndex;
    public Button? Button;
    public Image? ButtonIcon;
    public Image? WeaponIcon;
    public Image? bgSelect;
    public Image? bgNormal;
    public Image? bgClose;
    public Sprite? EmptySlotIcon;
    public SceneObject? objLocked;
    public SceneObject? objAdd;

    private static WeaponController? Holder => PlayerManager.instance?.WeaponController;

    public WeaponSlot? RelatedSlot
    {
        get
        {
            var slots = Holder?.WeaponSet.Slots;
            return slots != null && RelatedSlotIndex >= 0 && RelatedSlotIndex < slots.Length ? slots[RelatedSlotIndex] : null;
        }
    }

    /// <summary>The slot has an unlocking item the shop does not own.</summary>
    public bool SlotIsLocked
    {
        get
        {
            var item = RelatedSlot?.BuyToUnlock;
            return item != null && !(ShopManager.Instance?.BoughtAlredy(item) ?? false);
        }
    }

    public override void Start() => TakeDefaults();

    public override void OnEnable() => UpdateImage();

    // The first refresh comes with the first enabling, before the start: the defaults are taken there too.
    private void TakeDefaults()
    {
        Button ??= GetComponent<Button>();
        ButtonIcon ??= GetComponent<Image>();
    }

    public void UpdateImage()
    {
        TakeDefaults();
        var slot = RelatedSlot;
        bool locked = SlotIsLocked;
        var copy = slot?.WeaponInstance;
        if (copy == null)
        {
            if (Button != null) Button.Interactable = locked;
            if (WeaponIcon != null) WeaponIcon.Sprite = locked ? ShopManager.Instance?.ShopIcons.LockedSlotSprite : EmptySlotIcon;
            SetShown(bgSelect, false);
            SetShown(bgNormal, true);
        }
        else
        {
            if (Button != null) Button.Interactable = true;
            if (WeaponIcon != null) WeaponIcon.Sprite = copy.image;
            bool inHand = Holder != null && Holder.CurrentSlotIndex == RelatedSlotIndex;
            SetShown(bgSelect, inHand);
            SetShown(bgNormal, !inHand);
        }
        SetShown(bgClose, false);
        objLocked?.SetActive(locked);
        objAdd?.SetActive(!locked && copy == null);
    }

    public void OnClick()
    {
        if (SlotIsLocked)
        {
            Manager.Instance.ShowRewardedAd(MaxKeys.rewardedID, OnUnlockVideoWatched);
            return;
        }
        Holder?.ChooseSlot(RelatedSlotIndex);
        WeaponManager.Instance?.CloseWeaponPanel();
    }

    private void OnUnlockVideoWatched()
    {
        var item = RelatedSlot?.BuyToUnlock;
        if (item != null) ShopManager.Instance?.Buy(item);
        UpdateImage();
        FirebaseManager.Instance.LogEventRewarded(UnlockPlacement);
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image != null) image.Enabled = shown;
    }
}
