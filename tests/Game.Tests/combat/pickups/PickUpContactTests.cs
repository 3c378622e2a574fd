/*
 * Moves different bodies onto a cash pickup and checks which of them collect it. Bodies are built
 * far from the cash, a few frames show that it stays put, and then the body is set on top of it so
 * that physics reports the contact. The outcome is read from three places that must agree: whether
 * the cash is still active, the wallet and the feed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Rigs;
using Game.Content.Pickups;
using Game.PickUps;
using Game.Vehicle;

namespace Game.Tests.Combat.Pickups;

public sealed class PickUpContactTests : EngineTest
{
    private static readonly Vector3 At = new(3f, 0f, 4f);

    /// <summary>
    /// A frame as long as one physics step lets the frame counts below stand for physics steps.
    /// </summary>
    public PickUpContactTests() => host.FrameDelta = Time.FixedDeltaTime;

    /// <summary>A kinematic car body far off, its two colliders on children, on the given side.</summary>
    private static SceneObject Car(Faction faction)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(40f, 0f, 40f);
        // Kinematic, the car goes where its position is set, with no gravity or push to carry it
        // off.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<VehicleStatus>().Faction = faction;
        foreach (var z in new[] { -0.6f, 0.6f })
        {
            // The boxes are 1.1 long and centred at ±0.6, so they cover −1.15 to −0.05 and 0.05 to
            // 1.15. A car set on the cash therefore reaches it with two colliders of the same
            // body.
            var part = new SceneObject("Part");
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 0.6f, z);
            part.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 1.1f);
        }
        return car;
    }

    /// <summary>The hero's reach alone: a trigger sphere on a body of its own.</summary>
    private static SceneObject Reach()
    {
        var reach = new SceneObject(HeroSensors.ReachName);
        reach.Transform.Position = new Vector3(-40f, 1f, -40f);
        reach.AddComponent<SphereCollider>().Radius = HeroSensors.ReachRadius;
        reach.GetComponent<SphereCollider>()!.IsTrigger = true;
        reach.AddComponent<Rigidbody>().IsKinematic = true;
        reach.AddComponent<CharacterSensor>();
        return reach;
    }

    public static TheoryData<string, bool> Takers => new()
    {
        { "the hero's reach", true },
        { "the player's car", true },
        { "a civilian's car", false },
        { "a police car", false },
        { "a bare body", false },
    };

    [Theory]
    [MemberData(nameof(Takers))]
    public void TheHerosReachOrThePlayersVehicleTakesCashOnceOtherContactsLeaveIt(string who, bool takes)
    {
        var world = new PickupWorld();
        var cash = world.Place(PickupTemplates.Money(world.Pool.Transform), At);
        var toucher = who switch
        {
            "the hero's reach" => Reach(),
            "the player's car" => Car(Faction.Player),
            "a civilian's car" => Car(Faction.Civilian),
            "a police car" => Car(Faction.Police),
            _ => Car(Faction.Player),
        };
        // The bare body is the player's car without its status, so it differs from the taking car
        // in nothing but that component.
        if (who == "a bare body") EngineObject.DestroyImmediate(toucher.GetComponent<VehicleStatus>()!);
        int money = PlayerInfoManager.Money;
        // Nothing touches the cash yet; if it vanished here, the later check could not be put down
        // to the contact.
        Frames(3);
        Assert.True(cash.SceneObject.ActiveInHierarchy);

        toucher.Transform.Position = At;
        Frames(5);

        Assert.Equal(!takes, cash.SceneObject.ActiveInHierarchy);
        // The wallet is compared with its earlier amount, as the sum paid is random within the
        // allowed range.
        int paid = PlayerInfoManager.Money - money;
        if (takes)
        {
            // Both of a car's colliders report the touch; it pays once.
            Assert.InRange(paid, PickUpManager.MinMoney, PickUpManager.MaxMoney);
            Assert.Equal(new[] { paid + " money" }, world.FeedLines);
            Assert.True(world.Pickups.PickupWasTaked(cash));
        }
        else
        {
            Assert.Equal(0, paid);
            Assert.Empty(world.FeedLines);
        }
    }
}
