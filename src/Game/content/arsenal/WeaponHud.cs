/*
 * Wires the hero's weapon controller, the weapon manager and the UI together once, at scene
 * building. Build needs a hero whose weapon set is already in place, because the set's length
 * decides how many slot buttons BuildPanel lays out through SlotButton. After that nothing here
 * runs again: the controller holds the icon and ammunition text, the manager holds the panel, and
 * WeaponSlotLabel components rewrite the names every late update.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Weapons;

/// <summary>
/// The HUD of the weapon in hand, at the top centre, clear of the touch buttons down the right edge: the
/// weapon button with the weapon's icon and name (Tab clicks it) and the ammunition text to its left;
/// and the paused weapon panel of one button per slot.
/// </summary>
public static class WeaponHud
{
    public const string ButtonName = "WeaponButton";
    public const string PanelName = "WeaponPanel";
    public const string InputName = "WeaponPanel";

    /// <summary>
    /// Measured from the top centre of the canvas, so a negative y moves down.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(0f, -20f);
    public static readonly Vector2 ButtonSize = new(150f, 96f);
    public static readonly Vector2 SlotSize = new(150f, 150f);

    private static readonly Color SlotColor = new(0.12f, 0.16f, 0.3f, 0.95f);
    private static readonly Color SelectColor = new(1f, 0.78f, 0.25f, 0.9f);
    private static readonly Color NormalColor = new(0.2f, 0.26f, 0.42f, 0.9f);
    private static readonly Color ClosedColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Call it after HeroArsenal.Build, which gives the hero its WeaponController and WeaponSet;
    /// without the controller the first use of holder throws. A set given more slots later gets no
    /// extra buttons.
    /// </summary>
    public static ChooseWeaponPanel Build(Player hero, Transform canvas, WeaponManager manager)
    {
        var holder = hero.GetComponent<WeaponController>()!;
        var panel = BuildPanel(canvas, holder.WeaponSet.Slots.Length);
        manager.chooseWeaponPanel = panel.SceneObject;

        var button = UiFactory.CreateButton(ButtonName, canvas, "", ButtonSize, new Color(0f, 0f, 0f, 0.45f), 20);
        MenuBuilder.Anchor(button.RectTransform(), new Vector2(0.5f, 1f), ButtonPosition);
        button.OnClick.AddListener(panel.OpenPanel);
        button.SceneObject.AddComponent<InputButton>().InputButtonName = InputName;
        var icon = UiFactory.CreateImage("WeaponImage", button.Transform, new Color(0.85f, 0.9f, 1f), new Vector2(120f, 48f));
        icon.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        // The icon and name lie over the button, so they ignore the pointer and let clicks reach
        // it.
        icon.RaycastTarget = false;
        var name = UiFactory.CreateText("WeaponName", button.Transform, "", 20, Color.White, size: new Vector2(150f, 28f));
        name.RectTransform.AnchoredPosition = new Vector2(0f, -32f);
        name.RaycastTarget = false;
        // SlotIndex keeps its default of -1, which makes this label follow the weapon in hand
        // instead of a slot.
        button.SceneObject.AddComponent<WeaponSlotLabel>().Label = name;

        // To the button's left: the wanted stars take the top right.
        var ammo = UiFactory.CreateText("AmmoText", canvas, "", 34, Color.White, TextAnchor.MiddleRight, new Vector2(220f, 50f));
        // Leftward offset is half the button (75), a gap of 16 and half the text's width of 220
        // (110), 201 in all; changing either width means changing this sum.
        MenuBuilder.Anchor(ammo.RectTransform, new Vector2(0.5f, 1f), ButtonPosition - new Vector2(ButtonSize.X / 2f + 16f + 110f, 22f));
        ammo.RaycastTarget = false;
        ammo.SceneObject.SetActive(false);

        holder.AmmoText = ammo;
        holder.WeaponImage = icon;
        return panel;
    }

    /// <summary>
    /// Everything is added while the root is active, and the root is switched off last, so the
    /// panel starts closed.
    /// </summary>
    private static ChooseWeaponPanel BuildPanel(Transform canvas, int slotCount)
    {
        var root = MenuBuilder.Panel(PanelName, canvas, active: true);
        var dim = UiFactory.CreateImage("Dim", root.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(dim.RectTransform);
        MenuBuilder.Title("WEAPONS", root.Transform, 150f, 56);
        var panel = root.SceneObject.AddComponent<ChooseWeaponPanel>();
        float step = SlotSize.X + 16f;
        // Centres the row on x = 0 for odd and even counts. The step is 150 + 16 = 166, so seven
        // slots run from -498 through 0 to 498, and two would sit at -83 and 83.
        for (int i = 0; i < slotCount; i++)
            SlotButton(root.Transform, i, new Vector2((i - (slotCount - 1) / 2f) * step, 20f));
        MenuBuilder.Button("Close", root.Transform, new Vector2(0f, -170f), panel.ClosePanel);
        root.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The index must match the position in WeaponSet.Slots, since both the helper and the label
    /// use it to pick their slot.
    /// </summary>
    private static void SlotButton(Transform parent, int index, Vector2 position)
    {
        var back = UiFactory.CreateImage("Slot" + index, parent, SlotColor, SlotSize, Sprite.Rounded(14));
        back.Type = ImageType.Sliced;
        back.RectTransform.AnchoredPosition = position;
        var button = back.SceneObject.AddComponent<Button>();
        // Eight units smaller than the slot in both directions, leaving a rim of the background
        // colour around the state layers.
        var normal = Layer(back.Transform, "Normal", NormalColor, SlotSize - new Vector2(8f, 8f));
        var select = Layer(back.Transform, "Select", SelectColor, SlotSize - new Vector2(8f, 8f));
        var icon = UiFactory.CreateImage("Icon", back.Transform, new Color(0.85f, 0.9f, 1f), new Vector2(110f, 56f));
        icon.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        icon.RaycastTarget = false;
        // Full slot size and made after the icon, so this half-transparent layer covers the icon
        // too, while the texts made below come after it.
        var closed = Layer(back.Transform, "Close", ClosedColor, SlotSize);
        var label = UiFactory.CreateText("Name", back.Transform, "", 20, Color.White, size: new Vector2(SlotSize.X - 8f, 30f));
        label.RectTransform.AnchoredPosition = new Vector2(0f, -48f);
        label.RaycastTarget = false;
        var locked = UiFactory.CreateText("Locked", back.Transform, "LOCKED", 22, SelectColor, size: new Vector2(SlotSize.X, 30f));
        locked.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        var add = UiFactory.CreateText("Add", back.Transform, "+", 48, Color.White, size: new Vector2(60f, 60f));
        add.RectTransform.AnchoredPosition = new Vector2(0f, 14f);

        var helper = back.SceneObject.AddComponent<UIWeaponHelper>();
        helper.RelatedSlotIndex = index;
        helper.Button = button;
        helper.ButtonIcon = back;
        helper.WeaponIcon = icon;
        helper.bgNormal = normal;
        helper.bgSelect = select;
        helper.bgClose = closed;
        helper.EmptySlotIcon = Sprite.Rounded(2, "EmptySlot");
        helper.objLocked = locked.SceneObject;
        helper.objAdd = add.SceneObject;
        button.OnClick.AddListener(helper.OnClick);
        var slotLabel = back.SceneObject.AddComponent<WeaponSlotLabel>();
        slotLabel.Label = label;
        slotLabel.SlotIndex = index;
    }

    /// <summary>
    /// A tinted rounded layer that ignores the pointer, leaving clicks to the slot's background,
    /// which carries the Button. Slicing keeps the corners from stretching with the size.
    /// </summary>
    private static Image Layer(Transform parent, string name, Color color, Vector2 size)
    {
        var image = UiFactory.CreateImage(name, parent, color, size, Sprite.Rounded(12));
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }
}
