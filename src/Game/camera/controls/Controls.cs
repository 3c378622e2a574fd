using Engine;
using Game.Vehicle;

/// <summary>
/// Gameplay's one door to the player's controls: the named virtual axes and buttons that the
/// on-screen controls and the desktop keys write, and the switch of the on-screen panel by what
/// the hero drives.
/// </summary>
public static class Controls
{
    public static float GetAxis(string axeName) => VirtualInput.GetAxis(axeName);

    public static bool GetButton(string btnName) => VirtualInput.GetButton(btnName);

    public static bool GetButtonDown(string btnName) => VirtualInput.GetButtonDown(btnName);

    public static bool GetButtonUp(string btnName) => VirtualInput.GetButtonUp(btnName);

    /// <summary>Lets go of the named button for every control holding it, until each lets go and presses again.</summary>
    public static void CancelButton(string btnName) => VirtualInput.CancelButton(btnName);

    /// <summary>The panel of a vehicle kind, or none for kinds without a panel of their own.</summary>
    public static ControlsType? PanelOf(VehicleType vehicleType) => vehicleType switch
    {
        VehicleType.Car => ControlsType.Car,
        VehicleType.Motorbike => ControlsType.Moto,
        VehicleType.Bicycle => ControlsType.Bike,
        VehicleType.Tank => ControlsType.Tank,
        VehicleType.Copter => ControlsType.Copter,
        VehicleType.Mech => ControlsType.Mech,
        _ => null,
    };

    /// <summary>Shows the panel of the vehicle's kind; boats, planes and any other kind leave the panel as it is.</summary>
    public static void SetControlsByVehicle(VehicleType vehicleType)
    {
        if (PanelOf(vehicleType) is { } type) SetControlsByType(type);
    }

    public static void SetControlsByType(ControlsType controlsType) => ControlsPanelManager.Instance?.SwitchPanel(controlsType);

    public static void SetControlsSubPanel(ControlsType controlsType, int index)
    {
        ControlsPanelManager.Instance?.SwitchSubPanel(controlsType, index);
    }
}
