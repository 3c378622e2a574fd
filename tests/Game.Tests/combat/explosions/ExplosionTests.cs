/*
 * Fires explosions from a pool and measures what they do to targets, ragdoll bones, vehicles,
 * props and people placed at known distances. The constructor prepares one inactive template; a
 * test may change it through Template, then Take draws a copy and Init sets it off. Damage is
 * readable as soon as Init returns, while velocities are read after a further frame. Most expected
 * numbers follow from the template's 100 damage, 1000 force and range of 10, all falling linearly
 * with distance, so a target at 5 takes 50 damage and a push of 500. A frame is run after placing
 * objects and before the blast.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Combat.Explosions;

/// <summary>Blasts taken from the pool at the origin: falloff, one hit per entity, walls, weights and pushes by kind.</summary>
public sealed class ExplosionTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly SceneObject template;

    public ExplosionTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        template = new SceneObject("Blast");
        // The template must never go off itself; only copies taken from the pool are active.
        template.SetActive(false);
        var blast = template.AddComponent<Explosion>();
        // Only buildings block the blast by default; the ground test widens this mask.
        blast.ExplosionBlockerLayerMask = 1 << LayerKeys.BuildingLayer;
        blast.ChangeHumanOnRagdoll = true;
    }

    /// <summary>
    /// Changes made here reach a blast only if they are made before Take draws its copy.
    /// </summary>
    private Explosion Template => template.GetComponent<Explosion>()!;

    private Explosion Take(Vector3 at = default) => pool.GetFromPool(template, at, Quaternion.Identity).GetComponent<Explosion>()!;

    /// <summary>A 1 m box whose face nearest the origin lies <paramref name="distance"/> along +x (or the given axis).</summary>
    private static SceneObject Box(string name, float distance, Vector3? axis = null, int layer = 0)
    {
        var dir = axis ?? Vector3.UnitX;
        var so = new SceneObject(name) { Layer = layer };
        // Half the box's side is added because falloff is measured to the nearest face: a distance
        // of 5 puts the centre at 5.5.
        so.Transform.Position = dir * (distance + 0.5f);
        so.AddComponent<BoxCollider>().Size = Vector3.One;
        return so;
    }

    /// <summary>
    /// Keeps single hits and not just a sum, so that being hurt twice can be told from being hurt
    /// once.
    /// </summary>
    private readonly Dictionary<HitEntity, List<float>> hits = new();

    /// <summary>A damageable box that keeps every hit it takes.</summary>
    private HitEntity Target(float distance, Vector3? axis = null)
    {
        var e = Box("Target", distance, axis).AddComponent<HitEntity>();
        // Far more health than one blast can take, so the target outlives each test.
        e.Health.Setup(1000f, 1000f);
        var list = hits[e] = new List<float>();
        e.DamageEvent += (d, _) => list.Add(d);
        return e;
    }

    /// <summary>A loose ragdoll bone marked as a ragdoll's: pushed straight by the blast, free of gravity.</summary>
    private static Rigidbody Marked(float distance, float mass = 10f, Vector3? axis = null)
    {
        var so = Box("Bone", distance, axis);
        so.AddComponent<RagdollMark>();
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // Without gravity the frame after the blast adds no fall, and the velocity is the push
        // alone.
        rb.UseGravity = false;
        return rb;
    }

    private float Taken(HitEntity e) => hits[e].Sum();

    /// <summary>
    /// At 2.5 the share left is 1 - 2.5 / 10 = 0.75, giving 75 and 750. At 10 it is exactly zero.
    /// </summary>
    public static TheoryData<float, float, float> Falloff => new()
    {
        // distance of the nearest point of the bounds (range 10) → damage, push
        { 0f, 100f, 1000f },
        { 2.5f, 75f, 750f },
        { 5f, 50f, 500f },
        { 10f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Falloff))]
    public void DamageAndPushFallOffLinearlyFromTheCentreToTheRim(float distance, float damage, float push)
    {
        var target = Target(distance);
        // Placed on the opposite side at the same distance, so target and bone do not touch; its
        // push is therefore read along -x.
        var bone = Marked(distance, mass: 10f, axis: -Vector3.UnitX);
        Frames(1);

        var blast = Take();
        blast.Init(null, null);
        Frames(1);

        Assert.Equal(damage, blast.currentDamage, 3);
        Assert.Equal(push, blast.currentForce, 2);
        Assert.Equal(damage, Taken(target), 3);
        // At the centre there is no direction to push a bone along.
        Assert.Equal(distance == 0f ? 0f : push / 10f, -bone.Velocity.X, 2);
        Assert.Equal(0f, bone.Velocity.Y, 3);
    }

    [Fact]
    public void AnEntityWithSeveralCollidersInRangeIsHurtOnce()
    {
        var target = Target(5f);
        // Each limb is a further collider of the same entity and also lies within the blast's
        // range.
        foreach (var y in new[] { 1f, 2f })
        {
            var part = new SceneObject("Limb");
            part.Transform.SetParent(target.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        Frames(1);

        Take().Init(null, null);

        Assert.Single(hits[target]);
        // The nearest limb points lie slightly beyond 5, so the damage depends on which collider
        // counts. Up to 50 is accepted, with a little slack for rounding.
        Assert.True(hits[target][0] is > 0f and <= 50.001f, $"took {Taken(target)}");
    }

    [Fact]
    public void AWallBetweenSparesWhatLiesBehindItButNotWhatStandsInTheOpen()
    {
        var hidden = Target(5f);
        var bone = Marked(5f);
        // Raised by 2.5 so that the bone does not sit inside the hidden target; the wall, 20 high,
        // still covers both.
        bone.Transform.Position += new Vector3(0f, 2.5f, 0f);
        var open = Target(5f, -Vector3.UnitZ);
        var wall = Box("Wall", 2f, layer: LayerKeys.BuildingLayer);
        // Leaves a slab from x 2.25 to 2.75, between the origin and the two hidden bodies. Open
        // stands along -z, and the line to it does not cross the slab.
        wall.Transform.LocalScale = new Vector3(0.5f, 20f, 20f);
        Frames(1);

        Take().Init(null, null);
        Frames(1);

        Assert.Equal(0f, Taken(hidden));
        Assert.Equal(Vector3.Zero, bone.Velocity);
        Assert.Equal(50f, Taken(open), 3);
    }

    [Fact]
    public void ABlastOnTheGroundReachesWhoStandsOnItThoughTheGroundBlocksSight()
    {
        Template.ExplosionBlockerLayerMask = (1 << LayerKeys.BuildingLayer) | (1 << LayerKeys.TerrainLayer);
        var ground = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
        // Puts the ground's surface at y 0, so the box lifted by 0.5 below stands on it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var person = Target(4.5f);
        person.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Frames(1);

        // The blast sits just 0.12 above a surface that counts as a blocker. The nearest point of
        // the person is 4.5 away at the same height, so 100 × (1 - 0.45) = 55.
        Take(new Vector3(0f, 0.12f, 0f)).Init(null, null);

        Assert.Equal(55f, Taken(person), 1);
    }

    /// <summary>
    /// The pair brackets the limit: 4 stays put and 4.5 itself is already pushed.
    /// </summary>
    public static TheoryData<float, bool> Weights => new()
    {
        { 4f, false },
        { 4.5f, true },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void OnlyBodiesOfAtLeastFourAndAHalfArePushed(float mass, bool pushed)
    {
        var bone = Marked(5f, mass);
        Frames(1);

        Take().Init(null, null);
        Frames(1);

        Assert.Equal(pushed, bone.Velocity.X > 0f);
    }

    [Fact]
    public void TwoExplosionsFromOnePooledCopyEachStartFromTheTemplatesValues()
    {
        var target = Target(5f);
        var bone = Marked(5f, axis: -Vector3.UnitX);
        Frames(1);

        var first = Take();
        // Overrides damage, range and force for this use only. At 5 of 6 the share is one sixth,
        // so about 6.67 of the 40 is taken.
        first.Init(null, 40f, 6f, 3000f, null);
        Frames(1);
        Assert.Equal(40f * (1f - 5f / 6f), Taken(target), 3);
        hits[target].Clear();
        bone.Velocity = Vector3.Zero;
        // The first blast moved the bone; it goes back so that the second measures from the same
        // distance of 5.
        bone.Transform.Position = new Vector3(-5.5f, 0f, 0f);
        Frames(1);

        var second = Take();
        // Being the same instance is what gives the test its meaning: a fresh copy could not carry
        // over the earlier 40, 6 and 3000.
        Assert.Same(first, second);
        second.Init(null, null);
        Frames(1);

        Assert.Equal(50f, Taken(target), 3);
        Assert.Equal(50f, -bone.Velocity.X, 2);
        // The overrides must not leak into the template, or later copies would start from them.
        Assert.Equal(100f, Template.MaxDamage);
        Assert.Equal(1000f, Template.MaxForce);

        // A missile's blast names its damage and range and keeps the blast's own force: the template's,
        // not the 3000 an earlier user of the copy asked for.
        Assert.Same(first, Take());
        first.Init(null, 40f, 6f, 3000f, null);
        Frames(1);
        bone.Velocity = Vector3.Zero;
        bone.Transform.Position = new Vector3(-5.5f, 0f, 0f);
        Frames(1);
        var third = Take();
        Assert.Same(first, third);
        third.Init(null, 100f, 10f, null);
        Frames(1);
        // With the template's 1000 the push is 500 and the bone gets 50. A leftover 3000 would
        // have given 150.
        Assert.Equal(50f, -bone.Velocity.X, 2);
    }

    [Fact]
    public void WithoutKnockDownEntitiesAreOnlyHurtWhilePropsAndRagdollBonesAreStillPushed()
    {
        // The switch concerns entities only: the car, being one, loses its push but not its
        // damage, while bone and lamp are still thrown.
        Template.ChangeHumanOnRagdoll = false;
        var car = Box("Car", 5f, Vector3.UnitZ);
        var carBody = car.AddComponent<Rigidbody>();
        carBody.Mass = 1000f;
        carBody.UseGravity = false;
        var status = car.AddComponent<VehicleStatus>();
        var bone = Marked(5f, axis: -Vector3.UnitX);
        var prop = Box("Lamp", 5f, Vector3.UnitX).AddComponent<PseudoDynamicObject>();
        Frames(1);

        Take().Init(null, null);
        Frames(1);

        Assert.Equal(50f, status.LastDamage, 3);
        Assert.Equal(Vector3.Zero, carBody.Velocity);
        Assert.True(bone.Velocity.X < 0f);
        // The lamp starts as a fixed prop, so one blast has to make it dynamic and push the body
        // it then owns.
        Assert.True(prop.AlreadyDynamic);
        Assert.True(prop.OwnRigidbody!.Velocity.X > 0f);
    }

    public static TheoryData<bool, bool, float> Vehicles => new()
    {
        // a tank, its solid on its own object rather than on the damage's child, the multiplier of its kind
        // (car 2, heavy vehicle 3)
        { false, false, 2f },
        { true, false, 3f },
        { false, true, 2f },
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void AVehicleIsThrownUpAndAwayAndSpunByTheMultiplierOfItsKind(bool tank, bool solidOnRoot, float multiplier)
    {
        // Different values for the two kinds, so that mixing them up changes the result.
        Template.ForceMultipliers = new ForceMultipliers { car = 2f, hevyVehicle = 3f };
        var car = new SceneObject("Car");
        // The box's near face then lies at 5, which gives half damage and a push of 500 before the
        // multiplier.
        car.Transform.Position = new Vector3(0f, 0f, 5.5f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.UseGravity = false;
        if (tank) car.AddComponent<DrivableTank>();
        else car.AddComponent<DrivableCar>();
        // The damageable body sits on a child with the main collider.
        var hull = new SceneObject("Body");
        // The status sits on a child of the object holding the rigid body, so the push has to find
        // its way from the damaged part to the body above it.
        hull.Transform.SetParent(car.Transform, false);
        (solidOnRoot ? car : hull).AddComponent<BoxCollider>().Size = Vector3.One;
        var status = hull.AddComponent<VehicleStatus>();
        Frames(1);

        Take().Init(null, null);
        Frames(1);

        // impulse m × 500 × (forward + up × r), r in [0.3, 1], on 100 kg
        float v = multiplier * 5f;
        // For a car v is 2 × 500 / 100 = 10, so it leaves at 10 along +z and rises at 3 to 10; the
        // tank's figures are half as large again.
        Assert.Equal(50f, status.LastDamage, 2);
        Assert.Equal(v, body.Velocity.Z, 2);
        Assert.InRange(body.Velocity.Y, v * 0.3f - 0.01f, v + 0.01f);
        Assert.NotEqual(0f, body.AngularVelocity.X);
    }

    [Fact]
    public void ASensingTriggerOfAPersonIsNotThePerson()
    {
        // The box begins at 12, beyond the range of 10, but the sensor of radius 4 around 12.5
        // reaches in to 8.5.
        var person = Target(12f);
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(person.Transform, false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.Radius = 4f;
        sphere.IsTrigger = true;
        Frames(1);

        Take().Init(null, null);

        // The body stands out of reach; its wide sensor reaching into the blast is not the body.
        Assert.Empty(hits[person]);
    }

    [Fact]
    public void TheIgnoredObjectsAndWhatLiesInsideThemAreSpared()
    {
        var shooter = Target(1f);
        var carried = Target(1f, Vector3.UnitZ);
        // Keeping the world position leaves the carried box 1 away from the blast, so only its
        // place under the shooter can spare it.
        carried.Transform.SetParent(shooter.Transform, true);
        var other = Target(1f, -Vector3.UnitZ);
        Frames(1);

        Take().Init(null, new object[] { shooter.SceneObject });

        Assert.Equal(0f, Taken(shooter));
        Assert.Equal(0f, Taken(carried));
        // At 1 of 10 the share is 0.9. This proves the blast did go off at full strength while the
        // other two went unhurt.
        Assert.Equal(90f, Taken(other), 3);
    }

    /// <summary>A body that only records how it is knocked down.</summary>
    private sealed class Knockable : Human
    {
        public readonly List<Vector3> Falls = new();

        /// <summary>
        /// The base is not called, so no ragdoll replaces the body and the person stays to be
        /// inspected.
        /// </summary>
        public override void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, bool isDrowning)
        {
            Assert.True(canWakeUp);
            Assert.False(isDrowning);
            Falls.Add(forceVector);
        }
    }

    private static Knockable Person(Vector3 at, bool triggerSolid = false)
    {
        var so = new SceneObject("Person") { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = at;
        var body = so.AddComponent<CapsuleCollider>();
        // Lifts the capsule so that the object's position marks the feet.
        body.Center = new Vector3(0f, 1f, 0f);
        body.IsTrigger = triggerSolid;
        var person = so.AddComponent<Knockable>();
        person.Health.Setup(1000f, 1000f);
        return person;
    }

    /// <summary>
    /// The 500 is the falloff's push at distance 5, with 1 added upwards. When the blast is inside
    /// the body there is no direction away from it, so only that upward 1 is left.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool, Vector3?> KnockDowns => new()
    {
        // name, feet, dead, immune → the knock-down force (none: left standing)
        { "beside the blast", new Vector3(5.5f, 0f, 0f), false, false, new Vector3(500f, 1f, 0f) },
        { "the blast inside the body", new Vector3(0f, -1f, 0f), false, false, Vector3.UnitY },
        { "immune to blasts", new Vector3(5.3f, 0f, 0f), false, true, null },
        { "dead", new Vector3(5.3f, 0f, 0f), true, false, null },
    };

    [Theory]
    [MemberData(nameof(KnockDowns))]
    public void APersonIsKnockedDownAlongTheBlastAndUpUnlessDeadOrImmune(string name, Vector3 feet, bool dead, bool immune, Vector3? force)
    {
        var person = Person(feet);
        // Set directly and not through Die, so the row tests the flag alone.
        person.Dead = dead;
        if (immune) person.RDExpInvul = true;
        Frames(1);

        // No frame follows, so the knock-down has to be asked for within Init.
        Take().Init(null, null);

        if (force is { } f)
        {
            // One entry only: the blast must not knock the same person down twice.
            var fall = Assert.Single(person.Falls);
            Assert.True(Vector3.Distance(f, fall) < 0.01f, $"{name}: {fall}");
        }
        else
        {
            Assert.Empty(person.Falls);
        }
    }
}
