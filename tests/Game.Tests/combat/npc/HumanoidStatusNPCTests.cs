/*
 * Checks a city person through contacts, knock-downs, drowning and death, with the template built
 * by the catalogue from a small JSON text. Person() takes one from the pool and counts its deaths,
 * and RagdollsInUse reads how many ragdolls the pool has out. Person and ragdoll are pooled
 * separately: on death the person goes back at once, while the ragdoll lies for the kind's ten
 * seconds. Several tests therefore check just before and just after that time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.World;

namespace Game.Tests.Combat.Npc;

/// <summary>A person of the city from the catalogue: hard contacts, the throw, the ragdoll, drowning and death.</summary>
public sealed class HumanoidStatusNPCTests : EngineTest
{
    /// <summary>
    /// One kind with one look yields the single template the tests use. The RagdollDestroyTime of
    /// 10 is what the waits below are measured against.
    /// </summary>
    private const string OneKind = """
        { "kinds": [ { "Kind": "Civilian", "Faction": "Civilian", "QuietControllerType": "Simple",
          "Controllers": { "Simple": "Simple", "Smart": "Smart" }, "Health": 100, "RagdollDestroyTime": 10,
          "Looks": [ {} ] } ] }
        """;

    private readonly PoolManager pool;
    private readonly SceneObject template;
    private int deaths;

    public HumanoidStatusNPCTests()
    {
        // Comes first because the ground below is put on one of these layers.
        LayerKeys.RegisterWithEngine();
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        Game.Tests.Combat.Factions.FactionsFixture.Manager();
        var ground = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Layer = LayerKeys.TerrainLayer;
        // A cube one unit high centred at -0.5 has its top at height 0, where the persons are
        // placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        template = NpcCatalogue.Parse(OneKind, "test").TemplatesOf("Civilian")[0];
    }

    private HumanoidStatusNPC Person(Vector3 at)
    {
        var person = pool.GetFromPool(template, at, Quaternion.Identity).GetComponent<HumanoidStatusNPC>()!;
        // Counts each raising of the event, so a person that dies twice shows up as 2.
        person.DiedEvent += () => deaths++;
        return person;
    }

    /// <summary>
    /// Before the first ragdoll is taken the pool may have no entry for it, which reads as none in
    /// use.
    /// </summary>
    private int RagdollsInUse => pool.GetConfig(template.GetComponent<HumanoidStatusNPC>()!.Ragdoll!)?.ItemsInUse ?? 0;

    /// <summary>
    /// By these rows a blow from behind doubles the speed (5 gives 10), the big layer triples it (4
    /// gives 12), and a car from behind makes it tenfold (3 gives 30).
    /// </summary>
    public static TheoryData<int, string, bool, float, float> Contacts => new()
    {
        // layer, vehicle, from behind, speed along the normal, damage (0: too soft to hurt)
        { 0, "", false, 9f, 0f },
        { 0, "", false, 10f, 10f },
        { LayerKeys.BigDynamicLayer, "", false, 4f, 12f },
        { 0, "car", true, 3f, 30f },
        { 0, "car", false, 1.5f, 0f },
        { LayerKeys.BigDynamicLayer, "car", false, 1f, 15f },
        { 0, "tank", false, 1f, 15f },
        { 0, "", true, 5f, 10f },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_hurts_by_its_speed_weighed_by_what_hit_and_from_where(int layer, string vehicle, bool behind, float speed, float damage)
    {
        var v = CreateVehicle(vehicle);
        // The person faces +z; a blow from behind comes along its facing, one from the front against it.
        var relative = new Vector3(0f, 0f, behind ? speed : -speed);
        var normal = new Vector3(0f, 0f, behind ? 1f : -1f);
        float impact = BaseStatusNPC.ContactImpact(relative, normal, layer, v, Vector3.UnitZ);
        // ContactImpact returns the raw figure, so the threshold is applied here: a plain contact
        // at 9 falls short and counts as no damage.
        Assert.Equal(damage, MathF.Abs(impact) >= BaseStatusNPC.ContactKnockThreshold ? impact : 0f, 3);
    }

    private static DrivableVehicle? CreateVehicle(string kind) => kind switch
    {
        "car" => new SceneObject("Car").AddComponent<DrivableCar>(),
        "tank" => new SceneObject("Tank").AddComponent<DrivableTank>(),
        _ => null,
    };

    [Fact]
    public void A_car_running_into_a_person_from_behind_hurts_it_thirty_and_knocks_it_down_with_the_driver_to_blame()
    {
        var person = Person(Vector3.Zero);
        var car = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        car.Transform.LocalScale = new Vector3(1.8f, 1f, 4f);
        // The car is 4 long, so its front starts at -0.6, just behind a person who stands at 0
        // facing away from it.
        car.Transform.Position = new Vector3(0f, 0.9f, -2.6f);
        var vehicle = car.AddComponent<DrivableCar>();
        var statusObject = new SceneObject("VehicleStatus");
        statusObject.Transform.SetParent(car.Transform, false);
        statusObject.AddComponent<VehicleStatus>();
        var driver = new SceneObject("Driver").AddComponent<DriverStatus>();
        driver.Faction = Faction.Gang;
        vehicle.CurrentDriver = driver;
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // Without gravity the car keeps its height and runs straight on instead of dropping to the
        // ground.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 3f);

        // Stops as soon as the person is knocked down, and after 30 frames at the latest, so a
        // miss fails below instead of hanging.
        for (int i = 0; i < 30 && person.SceneObject.ActiveSelf; i++) Frames(1);

        Assert.False(person.SceneObject.ActiveSelf);
        Assert.NotNull(person.currentRagdoll);
        Assert.Same(driver, person.LastHitOwner);
        Assert.Equal(DamageType.Collision, person.LastDamageType);
        // A speed of 3 times ten gives 30; the margin allows for what the physics does to the
        // speed before contact.
        Assert.InRange(person.Health.Max - person.Health.Current, 27f, 33f);
    }

    [Fact]
    public void A_hard_hit_throws_the_ragdoll_at_most_six_times_the_hit_and_keeps_thirty_as_the_last_damage()
    {
        var person = Person(Vector3.Zero);
        var along = new Vector3(1f, 0f, 0f);
        person.OnHit(DamageType.Bullet, null, 100f, Vector3.Zero, along);
        // The hit equals the kind's whole health, so life is given back by hand and the ragdoll
        // below is that of a living person.
        person.Health.Set(50f);
        person.Dead = false;

        person.ReplaceOnRagdoll(true);

        // The hit of 100 is remembered as 30, and the throw stays at its limit of 6 along the
        // hit's direction.
        Assert.Equal(30f, person.LastDamage);
        Assert.Equal(along * 6f, person.ragdollStartVelocity);
        var hips = person.GetRagdollHips()!;
        // Read before any frame runs, so the hips still have exactly the velocity they were given.
        Assert.Equal(along * 6f, hips.SceneObject.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(LayerKeys.SmallDynamicLayer, hips.SceneObject.Layer);
        Assert.NotNull(person.currentWakeUper);
    }

    [Fact]
    public void Killed_while_lying_the_person_dies_once_and_no_second_ragdoll_is_made()
    {
        var person = Person(Vector3.Zero);
        person.ReplaceOnRagdoll(true);
        var ragdoll = person.currentRagdoll!;
        Assert.Equal(1, RagdollsInUse);

        // While the person lies, hits land on the status beside its wake-uper, and a deadly one
        // must reach the person.
        var lying = person.currentWakeUper!.GetComponent<RagdollStatus>()!;
        lying.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.UnitX);

        Assert.Equal(1, deaths);
        Assert.True(person.Dead);
        // The ragdoll already lying becomes the dead one, so the count stays at 1 although the
        // person has gone back.
        Assert.Equal(1, RagdollsInUse);
        Assert.False(pool.IsInUse(person.SceneObject));
        Assert.True(ragdoll.ActiveSelf);
        // It lies as long as the kind's dead do, then goes.
        host.RunSeconds(10.5f);
        Assert.Equal(0, RagdollsInUse);
    }

    [Fact]
    public void Killed_standing_the_person_falls_as_a_dead_ragdoll_that_goes_after_its_time()
    {
        var person = Person(Vector3.Zero);
        person.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.UnitX);

        Assert.Equal(1, deaths);
        Assert.Equal(1, RagdollsInUse);
        Assert.False(pool.IsInUse(person.SceneObject));
        var ragdoll = pool.GetConfig(template.GetComponent<HumanoidStatusNPC>()!.Ragdoll!)!;
        Assert.NotNull(EngineObject.FindObjectOfType<RagdollMark>());
        host.RunSeconds(9.5f);
        // Checks at 9.5 and then 10.5 seconds enclose the ten the kind's dead lie.
        Assert.Equal(1, ragdoll.ItemsInUse);
        host.RunSeconds(1f);
        Assert.Equal(0, ragdoll.ItemsInUse);
    }

    [Fact]
    public void A_dead_ragdoll_that_goes_late_leaves_the_next_use_of_its_person_alone()
    {
        var first = Person(Vector3.Zero);
        first.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.UnitX);
        // Leaves the dead ragdoll 0.3 seconds, so that it goes while the same person is already
        // lying as another.
        host.RunSeconds(9.7f);
        var again = Person(Vector3.Zero);
        Assert.Same(first, again);
        again.ReplaceOnRagdoll(true);
        var lying = again.currentRagdoll;
        Assert.NotNull(lying);

        // Too soon for the one lying now to be getting up.
        host.RunSeconds(0.6f);
        // The first ragdoll's ten seconds are over at 10.3, so of the two only the new one is
        // left.
        Assert.Equal(1, RagdollsInUse);

        // The dead one went back; the one this person lies as now is still its own.
        Assert.Same(lying, again.currentRagdoll);
    }

    [Fact]
    public void Drowning_costs_twelve_health_a_unit_of_the_counter_and_remembers_the_surface()
    {
        var person = Person(Vector3.Zero);
        person.Drowning(-2f, 0.5f);

        // Half a unit at twelve health each costs 6, leaving 94 of 100.
        Assert.Equal(94f, person.Health.Current);
        Assert.True(person.IsInWater);
        Assert.Equal(-2f, person.LastWaterHeight);
        Assert.Equal(DamageType.Water, person.LastDamageType);
    }

    [Fact]
    public void A_person_knocked_down_in_water_floats_as_it_lies()
    {
        var person = Person(Vector3.Zero);
        // Drowning comes first, so that the surface height is known when the ragdoll is made and
        // can be passed to it.
        person.Drowning(-2f, 0.5f);
        person.ReplaceOnRagdoll(true);

        var floating = person.currentRagdoll!.GetComponent<RagdollDrowning>();
        Assert.NotNull(floating);
        Assert.Equal(-2f, floating!.waterHight);
    }

    [Fact]
    public void With_every_ragdoll_in_use_a_dying_person_says_so_and_dies_without_one()
    {
        var ragdollTemplate = template.GetComponent<HumanoidStatusNPC>()!.Ragdoll!;
        // Takes as many as the pool allows by default, so that the next request for a ragdoll gets
        // none.
        for (int i = 0; i < PoolManager.DefaultMaximumCount; i++) pool.GetFromPool(ragdollTemplate);
        var person = Person(Vector3.Zero);

        person.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.UnitX);

        Assert.Contains(string.Format(HumanoidStatusNPC.RagdollNotInitedFormat, person.SceneObject.Name), Problems);
        Assert.True(person.Dead);
        Assert.Equal(1, deaths);
        // The missing ragdoll must not stop the death: the person is still counted dead once and
        // returned to the pool.
        Assert.False(pool.IsInUse(person.SceneObject));
        Assert.Null(person.currentRagdoll);
        // A knock-down with none to spare leaves it standing.
        var other = Person(new Vector3(3f, 0f, 0f));
        other.ReplaceOnRagdoll(true);
        Assert.True(other.SceneObject.ActiveSelf);
    }
}
