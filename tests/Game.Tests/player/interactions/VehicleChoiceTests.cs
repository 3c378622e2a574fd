/*
 * Checks how the interaction service picks a vehicle to enter and drives the get-in button, the
 * get-out button and the video badge. A case places fixture vehicles, reports them in a chosen
 * order and calls ChooseNearestVehicle, which prunes nearestVehicles, sets LastDrivableVehicle and
 * switches the buttons. The order of the reports matters, since the first vehicle sets the
 * distance the others are held to. Frames are run just for a destroyed or pooled vehicle and for
 * the wait after leaving one.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Player.Interactions;

/// <summary>Which nearby vehicle the get-in button offers, and when the buttons change.</summary>
public sealed class VehicleChoiceTests : EngineTest
{
    private readonly InteractionWorld world;

    public VehicleChoiceTests() => world = new InteractionWorld();

    /// <summary>Vehicles at the given distances from the hero, each in its own direction so none overlaps another.</summary>
    private FixtureVehicle[] At(params float[] distances)
    {
        var vehicles = new FixtureVehicle[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            // Steps of 70 degrees round the origin: index 1 at distance 2 lands near (1.88, 0,
            // 0.68).
            float a = i * 70f * MathF.PI / 180f;
            vehicles[i] = world.Vehicle(VehicleType.Car, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distances[i]);
        }
        return vehicles;
    }

    /// <summary>
    /// The index counts in the reported array, not in the pruned list: for { 3, 6.5, 2 } the 6.5 is
    /// dropped and two are left, yet the offer is index 2. In { 3, 4, 2 } the 4 fails the bar of 3
    /// but stays listed, being under 6. Reach ends just below 6, so 5.9 stays and 6 goes.
    /// </summary>
    public static TheoryData<float[], int, int> Choices => new()
    {
        // distances in list order → the vehicle offered (-1: none, button hidden), vehicles left in the list
        { new[] { 3f, 2f, 4f }, 1, 3 },
        { new[] { 3f, 4f, 2f }, 2, 3 },
        { new[] { 3f, 2f, 1f }, 2, 3 },
        { new[] { 5.9f }, 0, 1 },
        { new[] { 6f }, -1, 0 },
        // The first vehicle sets the bar even when it is out of reach itself, and is dropped.
        { new[] { 7f, 3f }, 1, 1 },
        { new[] { 3f, 6.5f, 2f }, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_last_vehicle_within_reach_and_no_farther_than_the_first_is_offered(float[] distances, int offered, int left)
    {
        var vehicles = At(distances);
        world.Report(vehicles);

        world.Service.ChooseNearestVehicle();

        if (offered < 0) Assert.Null(world.Service.LastDrivableVehicle);
        else Assert.Same(vehicles[offered], world.Service.LastDrivableVehicle);
        Assert.Equal(offered >= 0, world.GetInShown);
        Assert.Equal(left, world.Service.nearestVehicles.Count);
        Assert.DoesNotContain(world.Service.nearestVehicles, v => Vector3.Distance(v.Transform.Position, world.Hero.Transform.Position) >= 6f);
    }

    [Fact]
    public void A_vehicle_too_fast_to_enter_is_not_offered_and_a_single_one_keeps_its_place()
    {
        var vehicles = At(3f, 2f);
        // Fixture vehicles are made kinematic; this one is freed to carry a speed of 20, over the
        // entry limit, so the farther car at 3 wins.
        vehicles[1].MainRigidbody!.IsKinematic = false;
        vehicles[1].MainRigidbody!.Velocity = new Vector3(0f, 0f, 20f);
        world.Report(vehicles);
        world.Service.ChooseNearestVehicle();
        Assert.Same(vehicles[0], world.Service.LastDrivableVehicle);

        // List and choice are both emptied, or the first car could still be the answer below.
        world.Service.ClearNearestVehicle();
        world.Service.LastDrivableVehicle = null;
        world.Report(vehicles[1]);
        world.Service.ChooseNearestVehicle();
        Assert.Null(world.Service.LastDrivableVehicle);
        // Speed blocks the offer but does not drop the vehicle from the list, unlike distance.
        Assert.Single(world.Service.nearestVehicles);
    }

    public static TheoryData<bool> Gone => new() { true, false };

    [Theory]
    [MemberData(nameof(Gone))]
    public void A_vehicle_destroyed_or_taken_back_by_the_pool_is_dropped_from_the_choice_and_from_the_get_in(bool destroyed)
    {
        var vehicles = At(3f, 2f);
        world.Report(vehicles);
        world.Service.ChooseNearestVehicle();
        Assert.Same(vehicles[1], world.Service.LastDrivableVehicle);

        if (destroyed) EngineObject.Destroy(vehicles[1].SceneObject);
        else vehicles[1].SceneObject.SetActive(false);
        Frames(1);
        // No new choice is made first, so the get-in itself meets the gone vehicle in
        // LastDrivableVehicle, refuses the walk and clears it.
        world.Service.GetIntoVehicle();
        Assert.False(world.Hero.MoveToCar);
        Assert.Null(world.Service.LastDrivableVehicle);

        world.Service.ChooseNearestVehicle();
        Assert.Same(vehicles[0], world.Service.LastDrivableVehicle);
        Assert.Equal(new[] { vehicles[0] }, world.Service.nearestVehicles);
        Assert.True(world.GetInShown);
    }

    [Fact]
    public void Without_its_buttons_the_service_warns_and_changes_nothing()
    {
        world.Service.GetInVehicleButton = null;
        world.Service.SwitchInOutVehicleButtons(true, false, false);
        Assert.Contains("GetOutButton or GetInButton is not set", Problems);
        // The call asked for the get-in button, yet the recorded state stays false: a missing
        // button stops the call before the wish is stored.
        Assert.False(world.Service.currentStateForGetInButton);
    }

    [Fact]
    public void Right_after_leaving_a_vehicle_the_buttons_change_once_five_seconds_later_with_the_latest_wish()
    {
        // One fixed step per frame keeps t below equal to the simulated time.
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(2);
        // A vehicle that wants the video badge is near when the hero gets out; a plain one is the nearest a second later.
        var vehicles = At(3f, 2f);
        vehicles[0].updateDestroyVehicleWhenPlayerTooFar = true;
        world.GetOut.SceneObject.SetActive(true);
        world.Report(vehicles[0]);
        world.Service.LastDrivableVehicle = vehicles[0];
        // This flag starts the holding back: the wish in the next call is delayed instead of
        // shown.
        world.Service.outFromCar = true;
        world.Service.SwitchInOutVehicleButtons(true, false, true);

        int frame = 0;
        float t = 0f;
        while (t < 10f)
        {
            if (frame == 50)
            {
                // The list changes during the wait, so the result must come from a choice later
                // than the first wish.
                world.Service.ClearNearestVehicle();
                world.Report(vehicles[1]);
            }
            Frames(1);
            frame++;
            t += Time.FixedDeltaTime;
            // A twentieth of a second either side of five is left unchecked, so rounding in t
            // cannot fail the case.
            if (t < 4.95f)
            {
                Assert.False(world.GetInShown, $"the get-in button showed {t:0.00} s after leaving");
                Assert.True(world.GetOutShown, $"the get-out button went {t:0.00} s after leaving");
            }
            else if (t > 5.05f)
            {
                Assert.True(world.GetInShown, $"no get-in button {t:0.00} s after leaving");
                Assert.False(world.GetOutShown);
                // The plain car is offered now: a wish taken while the video car was near must not come back.
                Assert.False(world.BadgeShown, $"a stale badge showed {t:0.00} s after leaving");
            }
        }
        Assert.False(world.Service.outFromCar);
        Assert.Same(vehicles[1], world.Service.LastDrivableVehicle);
    }

    /// <summary>
    /// A badge needs the template's wish, and for a tank or helicopter also an empty count of free
    /// get-ins of its own kind: a tank with 2 left shows none, with 0 left it does. Cars and
    /// motorbikes ignore the counts, and a spawn point's mark alone does not raise the badge.
    /// </summary>
    public static TheoryData<VehicleType, bool, bool, int, int, bool> Badges => new()
    {
        // kind, template wants a video, marked as video by a spawn point, free tank get-ins, free helicopter get-ins → badge
        { VehicleType.Car, true, false, 1, 1, true },
        { VehicleType.Car, false, false, 1, 1, false },
        { VehicleType.Car, false, true, 1, 1, false },
        { VehicleType.Tank, true, false, 2, 1, false },
        { VehicleType.Tank, true, false, 0, 1, true },
        { VehicleType.Tank, false, true, 0, 1, false },
        { VehicleType.Copter, true, false, 1, 1, false },
        { VehicleType.Copter, true, false, 1, 0, true },
        { VehicleType.Copter, false, true, 1, 0, false },
        { VehicleType.Motorbike, true, false, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_video_badge_follows_the_template_and_the_free_get_ins(VehicleType kind, bool template, bool marked, int freeTanks, int freeCopters, bool badge)
    {
        // The counts live in preferences shared through DataManager, so each row sets both before
        // the choice reads them.
        var prefs = DataManager.Instance.GameInfoPrefs;
        prefs.freeGetInTank = freeTanks;
        prefs.freeGetInHelicopter = freeCopters;
        var vehicle = world.Vehicle(kind, new Vector3(0f, 0f, 3f));
        vehicle.updateDestroyVehicleWhenPlayerTooFar = template;
        if (marked) vehicle.SetVideoVehicle();
        world.Report(vehicle);

        world.Service.ChooseNearestVehicle();

        Assert.True(world.GetInShown);
        Assert.Equal(badge, world.BadgeShown);
        // Hidden with the button, whatever the wish.
        world.Service.SwitchInOutVehicleButtons(false, false, false);
        Assert.False(world.BadgeShown);
    }

    [Fact]
    public void The_get_in_icon_is_the_kinds_and_stays_for_kinds_without_one()
    {
        var car = Engine.UI.Sprite.Rounded(3, "car");
        var tank = Engine.UI.Sprite.Rounded(3, "tank");
        world.Service.GetInSprites.Car = car;
        world.Service.GetInSprites.Tank = tank;
        var icon = world.Service.m_EnterButtonIcon!;
        world.Service.SwitchSpriteOnGetInButton(VehicleType.Tank, false);
        Assert.Same(tank, icon.Sprite);
        // No plane sprite was set, so the tank's stays on the icon.
        world.Service.SwitchSpriteOnGetInButton(VehicleType.Plane, true);
        Assert.Same(tank, icon.Sprite);
        world.Service.SwitchSpriteOnGetInButton(VehicleType.Car, true);
        Assert.Same(car, icon.Sprite);
    }
}
