using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Builds the game canvas's control panels in code, "UI/Canvas/Game/Controls": the character panel
/// (on foot and flying) and the car panel. On a desktop without the touch switch the panels work
/// unseen (the keys drive the same names); with it they are drawn and the mouse is a finger. The
/// get-in button on foot and the car's get-out button are the vehicle service's, which shows them.
/// </summary>
public static class OnScreenControls
{
    private static readonly Color Pad = new(1f, 1f, 1f, 0.05f);
    // The look area is felt, not seen: tinted, its edge would run down the middle of the view.
    private static readonly Color Unseen = new(1f, 1f, 1f, 0f);
    private static readonly Color Ring = new(1f, 1f, 1f, 0.25f);
    private static readonly Color Knob = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Key = new(0.16f, 0.42f, 0.86f, 0.7f);

    /// <summary>The controls object and its car panel's get-out button.</summary>
    public static (ControlsPanelManager Manager, Button GetOut) Build()
    {
        var ui = new SceneObject("UI");
        ui.SetActive(false);
        var canvas = UiFactory.CreateCanvas("Canvas", sortingOrder: 2);
        canvas.Transform.SetParent(ui.Transform, false);
        var game = Fill(UiFactory.Create("Game", canvas.Transform));
        var controls = Fill(UiFactory.Create("Controls", game.Transform));
        var group = controls.SceneObject.AddComponent<CanvasGroup>();
        bool touch = Application.TouchControls;
        group.Alpha = touch ? 1f : 0f;
        group.BlocksRaycasts = touch;

        var character = Panel(controls.Transform, "Character");
        var sub = character.AddComponent<SubPanelsController>();
        sub.ControlsType = ControlsType.Character;
        var onFoot = Panel(character.Transform, OnGroundName);
        var onFootPanel = onFoot.AddComponent<SubCharacterPanel>();
        Sticks(onFootPanel, ControlsType.OnFoot, withAimSwitch: true);
        // The first-flight tutorial lifts the on-foot stick and puts its hand on the thumb.
        if (GameMode.Instance is { } mode && onFootPanel.MoveJoystick is { } stick)
        {
            mode.objButtonJoystick = stick.Transform;
            mode.objThumpJoystick = stick.Thumb?.Transform;
        }
        Buttons(onFoot.Transform, ("Jump", "Jump"), ("Sprint", "Sprint"), ("Crouch", "Crouch"), ("Fly", "Fly"));
        // Beside the look pad's aim switch, where the thumb that aims also fires.
        HoldButton(onFoot.Transform, "Fire", "Fire", new Vector2(-350f, 110f));
        var getIn = GetInButton(onFoot.Transform);
        // The robot's transformation button has its place on the ground panel; no character transforms yet.
        UiFactory.Create("Transformation", onFoot.Transform).SceneObject.SetActive(false);
        var flying = Panel(character.Transform, "OnFly");
        Sticks(flying.AddComponent<CharacterFlyControlPanel>(), ControlsType.OnFly, withAimSwitch: false);
        Buttons(flying.Transform, ("Fly", "Fly"), ("Sprint", "Sprint"));
        flying.SetActive(false);
        sub.ControlPanels = new SceneObject?[] { onFoot, flying };

        var car = Panel(controls.Transform, "Car");
        car.AddComponent<CarControlPanel>().ControlsType = ControlsType.Car;
        var steer = MoveStick(car.Transform);
        steer.axesToUse = Joystick.AxisOption.OnlyHorizontal;
        LookPad(car.Transform);
        Pedal(car.Transform, "Gas", 1f, new Vector2(-90f, 110f));
        Pedal(car.Transform, "Brake", -1f, new Vector2(-230f, 110f));
        var getOut = UiFactory.CreateButton(GetOutName, car.Transform, "Get out", new Vector2(180f, 64f), Key, 26);
        // Under the pause button, which holds the top right corner.
        Place(getOut.SceneObject.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-130f, -150f));
        getOut.SceneObject.AddComponent<InputButton>().InputButtonName = GetOutInput;
        car.SetActive(false);

        var switcher = controls.SceneObject.AddComponent<MenuPanelManager>();
        switcher.FirstOpen = character.GetComponent<Animator>();
        var manager = controls.SceneObject.AddComponent<ControlsPanelManager>();
        ui.SetActive(true);
        WireVehicleButtons(getIn, getOut);
        return (manager, getOut);
    }

    public const string CharacterPanelPath = "UI/Canvas/Game/Controls/Character";
    public const string OnGroundName = "OnGroundControls";
    public const string GetInName = "GetInButton";
    public const string GetOutName = "GetOutButton";

    /// <summary>The virtual buttons that press the get-in and get-out buttons (Return on a desktop).</summary>
    public const string GetInInput = "GetIn";
    public const string GetOutInput = "GetOut";

    /// <summary>The icon of the get-in button for a car; the other kinds show a plain badge until they have theirs.</summary>
    public const string CarIconPath = "Textures/GetInCar.png";

    /// <summary>
    /// The get-in button: round, with the icon of the vehicle offered and the badge of a vehicle that needs a video.
    /// Hidden until a vehicle is offered; Return presses it.
    /// </summary>
    private static Button GetInButton(Transform parent)
    {
        var button = UiFactory.CreateButton(GetInName, parent, "", new Vector2(130f, 130f), Key, 20);
        var rt = button.SceneObject.GetComponent<RectTransform>()!;
        Place(rt, new Vector2(1f, 0f), new Vector2(-340f, 420f));
        if (button.GetComponent<Image>() is { } round) round.Sprite = Sprite.CircleShape;
        var icon = UiFactory.CreateImage("Icon", button.Transform, Color.White, new Vector2(96f, 64f));
        icon.RaycastTarget = false;
        var badge = UiFactory.CreateImage("GetInVideo", button.Transform, new Color(0.95f, 0.3f, 0.25f, 0.95f), new Vector2(44f, 30f), Sprite.Rounded(6));
        Place(badge.RectTransform, new Vector2(1f, 1f), new Vector2(-8f, -8f));
        badge.RaycastTarget = false;
        badge.SceneObject.SetActive(false);
        button.SceneObject.AddComponent<InputButton>().InputButtonName = GetInInput;
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>Hands the two buttons, the icon and the badge to the scene's vehicle service, when it has one.</summary>
    private static void WireVehicleButtons(Button getIn, Button getOut)
    {
        // Looked up, not asked for: objects of a scene being built are not registered yet.
        var service = EngineObject.FindObjectOfType<Game.Character.PlayerInteractionsManager>(true);
        if (service == null) return;
        service.GetInVehicleButton = getIn;
        service.GetOutVehicleButton = getOut;
        service.m_EnterButtonIcon = getIn.Transform.Find("Icon")?.GetComponent<Image>();
        service.GetInVideo = getIn.Transform.Find("GetInVideo")?.SceneObject;
        var sprites = service.GetInSprites;
        sprites.Car = Sprite.FromTexture(CarIconPath, "GetInCar");
        sprites.Motorbike = sprites.Bicycle = sprites.Tank = sprites.Copter = sprites.Mech = sprites.Boat = Sprite.Rounded(12, "GetInVehicle");
        getIn.OnClick.AddListener(service.GetIntoVehicle);
        getOut.OnClick.AddListener(() => service.GetOutFromVehicle(false));
    }

    /// <summary>
    /// The on-foot and the flying fly buttons, the controls flight hides for a moment after each switch;
    /// a slot is empty without the panels. Looked up below the character panel, as the sub-panel not
    /// shown is inactive.
    /// </summary>
    public static SceneObject?[] FlyButtons()
    {
        var character = SceneObject.Find(CharacterPanelPath)?.Transform;
        return new[] { character?.Find(OnGroundName + "/Fly")?.SceneObject, character?.Find("OnFly/Fly")?.SceneObject };
    }

    private static RectTransform Fill(RectTransform rt) => UiFactory.Stretch(rt);

    private static SceneObject Panel(Transform parent, string name)
    {
        var rt = Fill(UiFactory.Create(name, parent));
        rt.SceneObject.AddComponent<Animator>();
        return rt.SceneObject;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    private static void Sticks(StickPanel panel, ControlsType type, bool withAimSwitch)
    {
        panel.ControlsType = type;
        panel.MoveJoystick = MoveStick(panel.Transform);
        var look = LookPad(panel.Transform);
        panel.RotatePad = look;
        if (withAimSwitch) panel.AimJoystick = AimSwitch(look.Transform.Parent!);
    }

    /// <summary>The move stick in the lower left; it comes to the finger within its area.</summary>
    private static Joystick MoveStick(Transform parent)
    {
        var area = UiFactory.CreateImage("MoveStick", parent, Pad, new Vector2(420f, 420f));
        Place(area.RectTransform, Vector2.Zero, new Vector2(230f, 230f));
        var b = UiFactory.CreateImage("Base", area.Transform, Ring, new Vector2(200f, 200f), Sprite.CircleShape);
        var t = UiFactory.CreateImage("Thumb", area.Transform, Knob, new Vector2(90f, 90f), Sprite.CircleShape);
        b.RaycastTarget = false;
        t.RaycastTarget = false;
        area.SceneObject.SetActive(false);
        var stick = area.SceneObject.AddComponent<Joystick>();
        stick.Base = b.SceneObject;
        stick.Thumb = t.SceneObject;
        area.SceneObject.SetActive(true);
        return stick;
    }

    /// <summary>The look pad over the right half, inside a full-screen area pivoted at the lower right.</summary>
    private static TouchPad LookPad(Transform parent)
    {
        var area = Fill(UiFactory.Create("LookArea", parent));
        area.Pivot = new Vector2(1f, 0f);
        var pad = UiFactory.CreateImage("LookPad", area.Transform, Unseen);
        pad.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        pad.RectTransform.AnchorMax = Vector2.One;
        pad.RectTransform.OffsetMin = Vector2.Zero;
        pad.RectTransform.OffsetMax = Vector2.Zero;
        pad.SceneObject.SetActive(false);
        var touch = pad.SceneObject.AddComponent<TouchPad>();
        touch.HorizontalAxisName = "Horizontal_R";
        touch.VerticalAxisName = "Vertical_R";
        pad.SceneObject.SetActive(true);
        return touch;
    }

    /// <summary>The aim-and-fire switch over the look area: held, it aims and fires and its pad turns the view.</summary>
    private static JoyPad AimSwitch(Transform lookArea)
    {
        var button = UiFactory.CreateImage("AimSwitch", lookArea, Key, new Vector2(130f, 130f), Sprite.CircleShape);
        Place(button.RectTransform, new Vector2(1f, 0f), new Vector2(-110f, 260f));
        var b = UiFactory.CreateImage("AimBase", lookArea, Ring, new Vector2(180f, 180f), Sprite.CircleShape);
        var t = UiFactory.CreateImage("AimThumb", lookArea, Knob, new Vector2(80f, 80f), Sprite.CircleShape);
        Place(b.RectTransform, new Vector2(1f, 0f), new Vector2(-110f, 260f));
        Place(t.RectTransform, new Vector2(1f, 0f), new Vector2(-110f, 260f));
        b.RaycastTarget = false;
        t.RaycastTarget = false;
        var obj = button.SceneObject;
        obj.SetActive(false);
        var pad = obj.AddComponent<JoyPad>();
        pad.Base = b.SceneObject;
        pad.Thumb = t.SceneObject;
        pad.HorizontalAxisName = "Horizontal_R";
        pad.VerticalAxisName = "Vertical_R";
        pad.PadControlStyle = JoyPad.ControlStyle.Look;
        pad.JoySensitivityLimit = 0.2f;
        obj.AddComponent<ButtonHandler>();
        obj.AddComponent<LookControlsSwitcher>();
        // Off until the switch is pressed: the look pad holds the look axes meanwhile.
        pad.Enabled = false;
        obj.SetActive(true);
        return pad;
    }

    /// <summary>Round buttons up the right edge, each holding its named virtual button while pressed.</summary>
    private static void Buttons(Transform parent, params (string Label, string Name)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, name) = buttons[i];
            HoldButton(parent, label, name, new Vector2(-80f - 130f * (i % 2), 420f + 130f * (i / 2)));
        }
    }

    /// <summary>A round button that holds the named virtual button down while pressed, placed from the lower right corner.</summary>
    private static void HoldButton(Transform parent, string label, string name, Vector2 position)
    {
        var img = UiFactory.CreateImage(label, parent, Key, new Vector2(110f, 110f), Sprite.CircleShape);
        Place(img.RectTransform, new Vector2(1f, 0f), position);
        var text = UiFactory.CreateText("Text", img.Transform, label, 22);
        UiFactory.Stretch(text.RectTransform);
        text.RaycastTarget = false;
        var handler = img.SceneObject.AddComponent<ButtonHandler>();
        handler.ButtonName = name;
        img.SceneObject.AddComponent<ButtonOnDown>().OnDownEvents.AddListener(handler.SetDownState);
        img.SceneObject.AddComponent<ButtonOnUp>().OnUpEvents.AddListener(handler.SetUpState);
    }

    private static void Pedal(Transform parent, string label, float value, Vector2 position)
    {
        var img = UiFactory.CreateImage(label, parent, Key, new Vector2(120f, 160f), Sprite.Rounded(16));
        Place(img.RectTransform, new Vector2(1f, 0f), position);
        var text = UiFactory.CreateText("Text", img.Transform, label, 24);
        UiFactory.Stretch(text.RectTransform);
        text.RaycastTarget = false;
        img.SceneObject.SetActive(false);
        var pedal = img.SceneObject.AddComponent<AxisTouchButton>();
        pedal.axisName = "Vertical";
        pedal.axisValue = value;
        img.SceneObject.SetActive(true);
    }
}
