using Engine;
using Engine.UI;
using Game.Character;
using Game.Vehicle;

/// <summary>
/// A debug key (F5) that puts the stand-in into a test car and out again: the car panel, the
/// vehicle camera and the get-out button come with it, as with a real vehicle.
/// </summary>
public class StandInVehicleSwitch : Behaviour
{
    public KeyCode ToggleKey = KeyCode.F5;
    public SceneObject? Body;
    public SceneObject? WalkerLook;
    public SceneObject? CarLook;
    public Button? GetOutButton;
    public bool InCar;

    public override void Start()
    {
        GetOutButton?.OnClick.AddListener(GetOut);
        SetLooks();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            if (InCar) GetOut();
            else GetIn();
        }
    }

    public void GetIn()
    {
        if (InCar || Body == null) return;
        InCar = true;
        SetLooks();
        Controls.SetControlsByVehicle(VehicleType.Car);
        var manager = CameraManager.Instance;
        if (manager != null) manager.SetMode(Game.Character.Modes2.Type.ThirdPersonVehicle, true);
    }

    public void GetOut()
    {
        if (!InCar || Body == null) return;
        InCar = false;
        SetLooks();
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        var manager = CameraManager.Instance;
        if (manager != null) manager.SetMode(Game.Character.Modes2.Type.ThirdPerson, true);
    }

    private void SetLooks()
    {
        if (Body == null) return;
        var walker = Body.GetComponent<StandInBody>();
        if (walker != null) walker.Enabled = !InCar;
        var car = Body.GetComponent<StandInCar>() ?? Body.AddComponent<StandInCar>();
        car.speed = 0f;
        car.Enabled = InCar;
        WalkerLook?.SetActive(!InCar);
        CarLook?.SetActive(InCar);
    }
}
