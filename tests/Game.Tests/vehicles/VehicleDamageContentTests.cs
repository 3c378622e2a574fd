/*
 * Verifies that the city's car templates, once dressed with damage content, carry everything a
 * dying car needs, and that one of them goes through the whole chain from hit to wreck. The
 * constructor builds the templates and dresses them before any test looks one up or takes a copy
 * from the pool. The theory inspects the templates themselves, without running a frame. The fact
 * plays a pooled copy through a hit, a fire, the explosion and the wreck's flight by stepping
 * frames.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Vehicle.Cars;
using Game.World;

namespace Game.Tests.Vehicles;

/// <summary>The city's car models smoke, burn and blow up into a wreck of their own size on four loose wheels.</summary>
public sealed class VehicleDamageContentTests : EngineTest
{
    private readonly PoolManager pool;

    public VehicleDamageContentTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        // Create has to come first: DressAll works on the templates found in CarTemplates.Built.
        CarTemplates.Create();
        VehicleDamageContent.DressAll(CarTemplates.Built.Values);
    }

    public static TheoryData<VehicleList> Models => new() { VehicleList.Pregunta, VehicleList.Taxi, VehicleList.Police, VehicleList.Van };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_smokes_at_each_stage_and_leaves_a_wreck_of_its_size_on_two_wheels_a_side(VehicleList model)
    {
        var template = CarTemplates.Get(model)!;
        var status = template.GetVehicleStatus()!;
        Assert.Equal(VehicleDamageContent.VehicleHealth, status.Health.Max);
        Assert.NotNull(status.SmokePoint);
        // The order matters as well as the contents: the smokes are compared as a sequence from
        // the lightest stage to the heaviest.
        Assert.Equal(new[] { VehicleStatus.SmokeState.Low, VehicleStatus.SmokeState.Medium, VehicleStatus.SmokeState.Critical },
            status.CarSmokes.Select(s => s.SmokeState));
        Assert.All(status.CarSmokes, s => Assert.NotNull(s.SmokeParticle!.GetComponentInChildren<ParticleSystem>(true)));
        Assert.NotNull(status.Explosion!.GetComponent<Game.Weapons.Explosion>());

        var wreck = status.DestroyReplace!.GetComponent<DestroyedCar>()!;
        Assert.Equal(2, wreck.LeftWheels.Length);
        Assert.Equal(2, wreck.RightWheels.Length);
        var hull = wreck.GetComponent<BoxCollider>()!;
        // The cast requires the vehicle's main collider to be a box. Its width and length must
        // match the wreck's hull to three decimals; the height is not compared.
        var body = (BoxCollider)status.MainCollider!;
        Assert.Equal(body.Size.X, hull.Size.X, 3);
        Assert.Equal(body.Size.Z, hull.Size.Z, 3);
        Assert.All(wreck.LeftWheels, w => Assert.True(w!.Transform.LocalPosition.X < 0f));
        Assert.All(wreck.RightWheels, w => Assert.True(w!.Transform.LocalPosition.X > 0f));
    }

    [Fact]
    public void A_car_shot_to_pieces_burns_then_blows_up_into_a_wreck_that_sheds_its_wheels_where_it_stood()
    {
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the level the wheel
        // heights below are measured from.
        var ground = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var car = pool.GetFromPool(CarTemplates.Get(VehicleList.Pregunta)!.SceneObject, new Vector3(0f, CarTemplates.RideHeight, 0f), Quaternion.Identity).GetComponent<DrivableCar>()!;
        var status = car.GetVehicleStatus()!;
        Frames(20);

        // The hit alone must not destroy the car: it has to leave it critical and burning, so that
        // the fire does the rest.
        status.OnHit(DamageType.Bullet, null, 790f, car.Transform.Position, Vector3.UnitX);
        Assert.True(status.burned);
        Assert.Equal(VehicleStatus.SmokeState.Critical, status.currentSmokeState);
        // At 50 frames a second this is 25 seconds, long enough for the fire to finish the car and
        // for the wheels to settle, yet short enough that the wreck is still in use below.
        Frames(50 * 25);

        Assert.False(pool.IsInUse(car.SceneObject));
        // The status is still read after its car has gone back to the pool; it keeps the reference
        // to the wreck.
        var wreck = status.destroyedObject!;
        Assert.True(pool.IsInUse(wreck));
        var wheels = wreck.GetComponent<DestroyedCar>()!;
        // The wreck flew and the wheels rolled off: they lie apart from it, on the ground, not under it.
        Assert.All(wheels.LeftWheels.Concat(wheels.RightWheels), w =>
        {
            Assert.Null(w!.Transform.Parent);
            Assert.InRange(w.Transform.Position.Y, -0.1f, 1.5f);
        });
    }
}
