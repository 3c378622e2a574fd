/*
 * Loads the GameMode scene and drives a pooled car in it, checking that Drive hands the
 * controller's player, the camera target and mode, and the controls panel over to the car. The
 * throttle comes from a held W key, so the path from keyboard to car is covered too. The debug
 * overlay is then compared with the controller's own speed and gear.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Vehicle.Cars;
using Game.World;

namespace Game.Tests.Vehicles.Car;

/// <summary>A car of the city's templates driven in "GameMode": the car's panel, the vehicle camera and F2's figures.</summary>
public sealed class CarInCityTests : EngineTest
{
    [Fact]
    public void Driving_a_pooled_car_turns_controls_and_camera_to_it_and_F2_shows_its_speed_and_gear()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        Assert.Equal(CarTemplates.Models.Length, CarTemplates.Built.Count);
        var hero = PlayerManager.instance!.Player!;
        // The car's origin rides RideHeight above the ground, so that much is added to a spot 8 m
        // ahead of the hero.
        var at = hero.Transform.Position + hero.Transform.Forward * 8f + Vector3.UnitY * CarTemplates.RideHeight;
        var car = PoolManager.Instance.GetFromPool(CarTemplates.Get(VehicleList.Pregunta)!, at, hero.Transform.Rotation);
        Frames(5);
        car.Drive(hero);
        var controller = Assert.IsType<CarController>(car.controller);
        Assert.Same(hero, controller.player);
        var cameras = CameraManager.Instance!;
        Assert.Same(car.Transform, cameras.CameraTarget);
        Assert.Equal(Game.Character.Modes2.Type.ThirdPersonVehicle, cameras.GetCurrentCameraMode()!.Type);
        Assert.Equal(ControlsType.Car, ControlsPanelManager.Instance!.activePanel!.ControlsType);

        Input.Device.SetKey(KeyCode.W, true);
        Frames(150);
        Assert.True(controller.speed > 20f, $"speed {controller.speed}");
        Tap(KeyCode.F1);
        Tap(KeyCode.F1);
        Tap(KeyCode.F2);
        var overlay = EngineObject.FindObjectOfType<CityDebugOverlay>()!;
        Assert.True(overlay.Visible);
        // One more frame lets the overlay write its text from the figures the controller holds
        // now.
        Frames(1);
        Assert.Contains($"car {controller.speed:F0} km/h  gear {controller.currGear}", overlay.Text);
        Input.Device.SetKey(KeyCode.W, false);
    }
}
