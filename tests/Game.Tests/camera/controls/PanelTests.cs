/*
 * Tests how the on-screen control panels are switched when the player walks, flies or enters a
 * vehicle. Build assembles a controls tree with one character panel and a CountingPanel per
 * requested vehicle kind, then wakes it; the tests call the static Controls methods and check the
 * manager's activePanel, the objects' active flags and the open and close counts. The manager is
 * reached through a static instance, so the calls never name it. The later tests leave Build aside
 * and drive single panels by calling OnOpen and OnClose directly, with frames in between where a
 * delay matters.
 */
using Engine;
using Game.Vehicle;

namespace Game.Tests.Camera.Controls;

/// <summary>A panel that counts how often it was opened and closed.</summary>
public class CountingPanel : ControlPanel
{
    public int Opens;
    public int Closes;
    /// <summary>
    /// Neither override calls the base method, so opening or closing this panel does nothing but
    /// count.
    /// </summary>
    public override void OnOpen() => Opens++;
    public override void OnClose() => Closes++;
}

public class PanelTests : EngineTest
{
    /// <summary>
    /// Filled by Build for vehicle kinds; xUnit makes a new instance of the class per test, so the
    /// counts start at zero.
    /// </summary>
    private readonly Dictionary<ControlsType, CountingPanel> counting = new();
    private SubPanelsController character = null!;
    private CountingPanel onFoot = null!, flying = null!;

    /// <summary>The game canvas's controls object with a character panel (two sub-panels) and one panel per vehicle kind.</summary>
    private ControlsPanelManager Build(params ControlsType[] vehicleKinds)
    {
        var ui = new SceneObject("UI");
        // The tree stays inactive until the fields are assigned, so the components first wake with
        // their complete setup when ui is activated at the end of Build.
        ui.SetActive(false);
        var canvas = Child(ui, "Canvas");
        var game = Child(canvas, "Game");
        var controls = Child(game, "Controls");

        var characterObj = Child(controls, "Character");
        character = characterObj.AddComponent<SubPanelsController>();
        character.ControlsType = ControlsType.Character;
        var footObj = Child(characterObj, "OnGroundControls");
        onFoot = footObj.AddComponent<CountingPanel>();
        onFoot.ControlsType = ControlsType.OnFoot;
        var flyObj = Child(characterObj, "OnFly");
        flying = flyObj.AddComponent<CountingPanel>();
        flying.ControlsType = ControlsType.OnFly;
        flyObj.SetActive(false);
        // The order fixes the sub-panel indices the tests use: 0 is on foot, 1 is flying.
        character.ControlPanels = new SceneObject?[] { footObj, flyObj };

        foreach (var kind in vehicleKinds)
        {
            var obj = Child(controls, kind.ToString());
            obj.SetActive(false);
            var panel = obj.AddComponent<CountingPanel>();
            panel.ControlsType = kind;
            counting[kind] = panel;
        }

        var switcher = controls.AddComponent<MenuPanelManager>();
        // Makes the character panel the one opened first, which is why tests find it in
        // activePanel right after Build.
        switcher.FirstOpen = characterObj.AddComponent<Engine.Animation.Animator>();
        var manager = controls.AddComponent<ControlsPanelManager>();
        ui.SetActive(true);
        host.Frame();
        return manager;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static readonly ControlsType[] AllVehiclePanels =
        { ControlsType.Car, ControlsType.Moto, ControlsType.Bike, ControlsType.Tank, ControlsType.Copter, ControlsType.Mech };

    /// <summary>
    /// A null expectation means the active panel must stay as it is. Boat and Plane are such cases,
    /// as are None, Any and the raw number 42, which sends an arbitrary value down the same path.
    /// </summary>
    public static TheoryData<VehicleType, ControlsType?> VehicleTable => new()
    {
        { VehicleType.None, null }, { VehicleType.Car, ControlsType.Car }, { VehicleType.Any, null },
        { VehicleType.Motorbike, ControlsType.Moto }, { VehicleType.Bicycle, ControlsType.Bike },
        { VehicleType.Tank, ControlsType.Tank }, { VehicleType.Copter, ControlsType.Copter },
        { VehicleType.Boat, null }, { VehicleType.Plane, null }, { VehicleType.Mech, ControlsType.Mech },
        { (VehicleType)42, null },
    };

    [Theory]
    [MemberData(nameof(VehicleTable))]
    public void Vehicle_kind_shows_its_panel_or_leaves_the_panel_alone(VehicleType vehicle, ControlsType? expected)
    {
        var manager = Build(AllVehiclePanels);
        Assert.Same(character, manager.activePanel);

        global::Controls.SetControlsByVehicle(vehicle);

        if (expected is { } type)
        {
            var panel = counting[type];
            Assert.Same(panel, manager.activePanel);
            Assert.True(panel.SceneObject.ActiveSelf);
            Assert.False(character.SceneObject.ActiveSelf);
            Assert.Equal(1, panel.Opens);
        }
        else
        {
            Assert.Same(character, manager.activePanel);
            Assert.True(character.SceneObject.ActiveSelf);
            // Checks the opens of every vehicle panel, so a panel that was opened and then
            // replaced again would also be caught.
            Assert.All(counting.Values, p => Assert.Equal(0, p.Opens));
        }
    }

    [Fact]
    public void Switching_to_the_active_type_neither_closes_nor_opens()
    {
        var manager = Build(ControlsType.Car);
        global::Controls.SetControlsByType(ControlsType.Car);
        global::Controls.SetControlsByType(ControlsType.Car);
        // A second call that closed and reopened the panel would leave (2, 1) here.
        Assert.Equal((1, 0), (counting[ControlsType.Car].Opens, counting[ControlsType.Car].Closes));
        global::Controls.SetControlsByType(ControlsType.Character);
        Assert.Equal(1, counting[ControlsType.Car].Closes);
        Assert.Same(character, manager.activePanel);
    }

    [Fact]
    public void Type_without_a_panel_warns_and_keeps_the_active_panel()
    {
        // Capturing starts before Build so that the warning falls inside it. Tank has no panel
        // because Build is given Car alone.
        using var lines = new LogCapture();
        var manager = Build(ControlsType.Car);
        global::Controls.SetControlsByType(ControlsType.Car);
        global::Controls.SetControlsByType(ControlsType.Tank);
        Assert.Same(counting[ControlsType.Car], manager.activePanel);
        Assert.Equal(0, counting[ControlsType.Car].Closes);
        Assert.True(lines.Has(LogLevel.Warning, "Tank"));
    }

    [Fact]
    public void Sub_panel_switch_changes_only_the_sub_panel_and_ignores_repeats_and_bad_indices()
    {
        var manager = Build(ControlsType.Car);
        global::Controls.SetControlsSubPanel(ControlsType.Character, 1);
        // The sub-panel changes inside the character controller; for the manager the active panel
        // is still the controller itself.
        Assert.Same(character, manager.activePanel);
        Assert.Equal(1, character.currentPanelIndex);
        Assert.Equal((1, 0), (flying.Opens, flying.Closes));
        Assert.Equal(1, onFoot.Closes);
        Assert.False(onFoot.SceneObject.ActiveSelf);
        Assert.True(flying.SceneObject.ActiveSelf);

        global::Controls.SetControlsSubPanel(ControlsType.Character, 1);
        global::Controls.SetControlsSubPanel(ControlsType.Character, 2); // equal to the count: ignored
        Assert.Equal((1, 0), (flying.Opens, flying.Closes));

        // Into a car and back: the controller remembers its sub-panel.
        global::Controls.SetControlsByVehicle(VehicleType.Car);
        global::Controls.SetControlsByType(ControlsType.Character);
        Assert.Equal(1, character.currentPanelIndex);
        global::Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Assert.True(onFoot.SceneObject.ActiveSelf);
        // The total is 1 after this switch, so neither Build nor the return from the car called
        // OnOpen on the on-foot panel.
        Assert.Equal(1, onFoot.Opens);
    }

    [Fact]
    public void Each_type_gets_one_panel_and_sub_panels_are_not_registered()
    {
        var manager = Build(ControlsType.Car);
        var sub = Child(counting[ControlsType.Car].SceneObject, "Extra").AddComponent<SubPanel>();
        sub.ControlsType = ControlsType.Boat;
        Assert.NotNull(manager.GetControlPanel(ControlsType.Car));
        Assert.Null(manager.GetControlPanel(ControlsType.Boat));
        // Keys are compared in order: tree order, parent before child. OnFly and Car sit on
        // inactive objects and are still registered, while the SubPanel under Car is left out.
        // OnFoot and OnFly do count, since they are ControlPanels in their own right.
        Assert.Equal(new[] { ControlsType.Character, ControlsType.OnFoot, ControlsType.OnFly, ControlsType.Car }, manager.panels.Keys);

        // The same lookup succeeded above and now throws, so a panel added later is noticed, and
        // two panels of one type are an error instead of one silently replacing the other.
        Child(manager.SceneObject, "SecondCar").AddComponent<CountingPanel>().ControlsType = ControlsType.Car;
        Assert.Throws<ArgumentException>(() => manager.GetControlPanel(ControlsType.Car));
    }

    [Fact]
    public void First_open_chain_without_a_panel_is_an_argument_error()
    {
        using var lines = new LogCapture();
        var controls = new SceneObject("Controls");
        controls.SetActive(false);
        var empty = Child(controls, "Empty");
        // FirstOpen leads to an object that has an animator but no panel, so there is nothing to
        // open first.
        controls.AddComponent<MenuPanelManager>().FirstOpen = empty.AddComponent<Engine.Animation.Animator>();
        var manager = controls.AddComponent<ControlsPanelManager>();
        // The failure shows up as log lines and not as an exception leaving SetActive; activation
        // completes and activePanel stays null.
        controls.SetActive(true);
        Assert.True(lines.Any("Can't find ControlPanel component or MenuPanelManager"));
        Assert.True(lines.Any("Empty"));
        Assert.Null(manager.activePanel);
    }

    [Fact]
    public void Instance_is_found_on_the_game_canvas_when_none_registered()
    {
        var manager = Build();
        // Clearing the static field forces the getter to search for the manager in the tree that
        // Build made.
        ControlsPanelManager.instance = null;
        Assert.Same(manager, ControlsPanelManager.Instance);
    }

    public static TheoryData<string> GetOutPanels => new() { nameof(BikeControlPanel), nameof(TankControlPanel), nameof(MechControlPanel), nameof(HelicopterControlPanel) };

    [Theory]
    [MemberData(nameof(GetOutPanels))]
    public void Get_out_button_appears_after_the_get_in_animation_and_goes_at_once_on_close(string kind)
    {
        var obj = new SceneObject(kind);
        var button = Child(obj, "GetOut");
        button.SetActive(false);
        // The helicopter is the default arm, so a name added to GetOutPanels without its own arm
        // here would quietly test the helicopter panel again.
        GetOutPanel panel = kind switch
        {
            nameof(BikeControlPanel) => obj.AddComponent<BikeControlPanel>(),
            nameof(TankControlPanel) => obj.AddComponent<TankControlPanel>(),
            nameof(MechControlPanel) => obj.AddComponent<MechControlPanel>(),
            _ => obj.AddComponent<HelicopterControlPanel>(),
        };
        panel.GetOutButton = button;
        // Each assignment sets the length to two seconds and also yields it as the arm's value;
        // the helicopter's length belongs to the type, so it is read instead.
        float delay = panel switch
        {
            BikeControlPanel b => b.GetInAnimationLength = 2f,
            TankControlPanel t => t.GetInAnimationLength = 2f,
            MechControlPanel m => m.GetInAnimationLength = 2f,
            _ => HelicopterControlPanel.GetInAnimationLength,
        };
        // Converts seconds to frames at 60 per second: a delay of 2 gives 120. The button must be
        // hidden after 118 frames and shown after 121, which leaves room for rounding at the edge.
        int frames = (int)MathF.Round(delay * 60f);
        host.Frame();
        panel.OnOpen();
        Frames(frames - 2);
        Assert.False(button.ActiveSelf);
        Frames(3);
        Assert.True(button.ActiveSelf);

        panel.OnClose();
        Assert.False(button.ActiveSelf);

        // Closed before the delay ran out: the button stays hidden.
        panel.OnOpen();
        // Closes after 10 frames and then waits 125 more, 135 in all for a two-second delay. A
        // pending show that survived OnClose would have fired by then.
        Frames(10);
        panel.OnClose();
        Frames(frames + 5);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Vehicle_panel_singletons_fail_loudly_before_their_panel_exists()
    {
        // ThrowsAny accepts any exception type, so the message is what is being checked. The
        // getters must find nothing registered, which makes this test depend on no panel being
        // left over in a static.
        Assert.Equal("TankControlPanel is not initialized", Assert.ThrowsAny<Exception>(() => TankControlPanel.Instance).Message);
        Assert.Equal("HelicopterControlPanel is not initialized", Assert.ThrowsAny<Exception>(() => HelicopterControlPanel.Instance).Message);
        Assert.Equal("MechControlPanel is not initialized", Assert.ThrowsAny<Exception>(() => MechControlPanel.Instance).Message);
        var mech = new SceneObject("Mech").AddComponent<MechControlPanel>();
        // No frame runs in between: adding the component is enough to register it.
        Assert.Same(mech, MechControlPanel.Instance);
    }

    [Fact]
    public void Character_panels_show_the_look_pad_and_move_stick_and_leave_the_aim_pad_off()
    {
        var obj = new SceneObject("Foot");
        var panel = obj.AddComponent<CharacterControlPanel>();
        panel.AimJoystick = Child(obj, "Aim").AddComponent<JoyPad>();
        panel.RotatePad = Child(obj, "Look").AddComponent<TouchPad>();
        panel.MoveJoystick = Child(obj, "Move").AddComponent<Joystick>();
        panel.OnOpen();
        // The aim pad is expected off even while the panel is open; closing turns off the other
        // two as well.
        Assert.Equal((false, true, true), (panel.AimJoystick.Enabled, panel.RotatePad.Enabled, panel.MoveJoystick.Enabled));
        panel.OnClose();
        Assert.Equal((false, false, false), (panel.AimJoystick.Enabled, panel.RotatePad.Enabled, panel.MoveJoystick.Enabled));
    }
}
