/*
 * Follows one complete car ride in "GameMode": a car is spawned beside the hero, the interaction
 * service offers it, Return starts the walk to the door, and a second Return ends the ride. Each
 * stage needs the state the one before it left, so the order of the steps is fixed. Along the way
 * the hero's parent, the camera mode and the active controls panel must change together.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Vehicle.Cars;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>In "GameMode" a car parked beside the hero is offered; Return walks the hero to its door and seats it, and later takes it out.</summary>
public class GameModeCarEntryTests : EngineTest
{
    [Fact]
    public void Return_beside_a_parked_car_walks_the_hero_to_the_door_seats_it_at_the_wheel_and_later_takes_it_out()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        // One frame now lasts one physics step, so the loop below can count seconds by adding the
        // fixed step per frame.
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(30);
        var hero = PlayerManager.instance!.Player!;
        var service = PlayerInteractionsManager.Instance!;
        var t = hero.Transform;
        // Parked a few steps ahead along the hero's way, its left door toward the hero.
        var at = t.Position + t.Forward * 2.4f + Vector3.UnitY * (CarTemplates.RideHeight + 0.4f);
        // Facing the hero's left turns the car's left side back to him: with the hero looking
        // north, the car points west and its left door faces south.
        var car = PoolManager.Instance.GetFromPool(CarTemplates.Get(VehicleList.Pregunta)!, at, Mathx.LookRotation(-t.Right));
        Frames(30);
        Assert.True(service.nearestVehicles.Count > 0, "nothing reported");
        Assert.Same(car, service.LastDrivableVehicle);
        Assert.True(service.GetInVehicleButton!.SceneObject.ActiveInHierarchy);

        Input.Device.SetKey(KeyCode.Return, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.Return, false);
        Assert.True(hero.MoveToCar);

        float seconds = 0f;
        // The 12 s cap keeps a stuck walk from looping forever. The stricter 9 s limit is checked
        // afterwards, so a slow walk and a failed one give different messages.
        for (; seconds < 12f && !service.inVehicle; seconds += Time.FixedDeltaTime) Frames(1);
        Assert.True(service.inVehicle, $"not seated after {seconds:0.0} s; the hero at {t.Position}, the door at {car.VehiclePoints.EnterFromPositions[0]!.Position}");
        Assert.True(seconds < 9f, $"the walk took {seconds:0.0} s");
        Assert.NotNull(car.controller);
        Assert.Same(car.Transform, t.Parent);
        Assert.Equal(Character.Modes2.Type.ThirdPersonVehicle, CameraManager.Instance!.GetCurrentCameraMode()!.Type);
        Assert.Equal(ControlsType.Car, ControlsPanelManager.Instance!.activePanel!.ControlsType);

        // inVehicle is already true when the loop ends; the settled seat, with hips within 5 cm of
        // the driver's, is checked only after these further frames.
        Frames(320);
        Assert.True(service.sitInVehicle);
        Assert.True(Vector3.Distance(service.DriverHips!.Position, service.CharacterHips!.Position) < 0.05f, "the hero is not on the seat");
        Assert.True(service.GetOutVehicleButton!.SceneObject.ActiveInHierarchy);
        Assert.IsType<DriverStatus>(car.CurrentDriver);

        // Return again, the get-out button's key, takes the hero out at rest.
        Input.Device.SetKey(KeyCode.Return, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.Return, false);
        // The flag drops within the frame of the press, while the detached parent, enabled hero
        // and character controls are checked 120 frames later.
        Assert.False(service.inVehicle);
        Frames(120);
        Assert.Null(t.Parent);
        Assert.True(hero.Enabled);
        Assert.Equal(ControlsType.Character, ControlsPanelManager.Instance!.activePanel!.ControlsType);
    }
}
