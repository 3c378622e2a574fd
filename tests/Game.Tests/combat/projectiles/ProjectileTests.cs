/*
 * Fires pooled projectiles at walls, people and points, and checks their damage, their blast and
 * their return to the pool. Template builds an inactive prototype, Fire or Missile draws a copy
 * from the pool, and the copy's Init then gives it an owner and its damage before frames are run.
 * Blasts come from the same pool and are tallied by BlastCounter, so a test can tell a burst from
 * a plain hit. Launcher adds a held weapon for the tests that start from an attack instead.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Rigs;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Tests.Combat.Projectiles;

/// <summary>Rockets, grenades and missiles flying at things in a world with a pool and a counted blast.</summary>
public sealed class ProjectileTests : EngineTest
{
    /// <summary>
    /// Projectiles, blasts and fire areas are drawn from this pool; IsInUse tells whether one has
    /// gone back.
    /// </summary>
    private readonly PoolManager pool;
    private readonly SceneObject blast;

    public ProjectileTests()
    {
        // Layers are registered before anything is built, because the entities, walls and ground
        // below are given layers from LayerKeys.
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        new SceneObject("Factions").AddComponent<FactionsManager>();
        blast = new SceneObject("Blast");
        blast.SetActive(false);
        // With an empty mask the blast affects no layer, so damage measured in these tests comes
        // from the projectile's own hit.
        blast.AddComponent<Explosion>().AffectedLayerMask = 0;
        blast.AddComponent<BlastCounter>();
        // The count is static and outlives the test instance, so it must start from zero for each
        // test.
        BlastCounter.Count = 0;
    }

    /// <summary>Counts the blasts taken from the pool.</summary>
    private sealed class BlastCounter : Behaviour, IInitable
    {
        /// <summary>
        /// Shared by all copies of the blast, since the pool may hand out a different copy for each
        /// burst.
        /// </summary>
        public static int Count;

        public void Init() => Count++;

        public void DeInit() { }
    }

    /// <summary>
    /// The numbers set here are the ones the checks expect: 80 blast damage, 700 blast force and 30
    /// for a direct hit. The object is inactive, so the prototype neither flies nor collides.
    /// </summary>
    private T Template<T>(string name) where T : Projectile, new()
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = so.AddComponent<Rigidbody>();
        // Without gravity a shot keeps the velocity it was given, so its path is a straight line.
        rb.UseGravity = false;
        rb.Mass = 2f;
        // At 30 units a second the ball moves farther in one step than its own width of 0.2;
        // checking the whole sweep keeps it from skipping past a surface.
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var p = so.AddComponent<T>();
        p.ExplosionPrefab = blast;
        p.ExplosionDamage = 80f;
        p.ExplosionRange = 6f;
        p.ExplosionForce = 700f;
        p.ProjectileDamage = 30f;
        return p;
    }

    /// <summary>
    /// The copy is moving but has no owner or damage yet; the caller must call Init before running
    /// frames.
    /// </summary>
    private T Fire<T>(T template, Vector3 from, Vector3 velocity) where T : Projectile
    {
        var p = pool.GetFromPool(template.SceneObject, from, Quaternion.Identity).GetComponent<T>()!;
        p.GetComponent<Rigidbody>()!.Velocity = velocity;
        return p;
    }

    /// <summary>
    /// The origin is at the feet: the box is 2 high and centred 1 up, so it spans 0 to 2. The
    /// health of 20000 lets the entity survive the largest expected hit of 10000, so the loss can
    /// be measured in full.
    /// </summary>
    private static HitEntity Entity(string name, Vector3 at, Faction faction = Faction.Gang, bool trigger = false)
    {
        var so = new SceneObject(name) { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = at;
        var body = so.AddComponent<BoxCollider>();
        body.Size = new Vector3(1f, 2f, 1f);
        body.Center = new Vector3(0f, 1f, 0f);
        body.IsTrigger = trigger;
        var e = so.AddComponent<HitEntity>();
        e.Faction = faction;
        e.Health.Setup(20000f, 20000f);
        return e;
    }

    private static Game.Character.Player Hero(Vector3 at)
    {
        var hero = HeroBody.Build<Game.Character.Player>(at, Quaternion.Identity);
        hero.Remote = true;
        hero.Health.Setup(20000f, 20000f);
        // Only the rocket's own hit counts: the body's bump into it hurts nothing.
        hero.Defence.SetValue(DamageType.Collision, 1f);
        return hero;
    }

    /// <summary>
    /// Valid as long as the entity started at full health, which Entity and Hero both arrange.
    /// </summary>
    private static float Taken(HitEntity e) => e.Health.Max - e.Health.Current;

    /// <summary>
    /// An ownerless rocket bursts at a wall but passes people without harm, and the player's own
    /// rocket ignores the player. The player's rocket costs a bystander 10000 although Init is
    /// given 30, while a gunman's costs exactly the 30. A trigger collider must give the same
    /// results as a solid one, as the last two rows show.
    /// </summary>
    public static TheoryData<string, string, string, float, bool> Contacts => new()
    {
        // name, owner (none, player, gunman), touched (wall, player, bystander) → damage to the touched, blast
        { "ownerless at a wall", "none", "wall", 0f, true },
        { "ownerless at a bystander", "none", "bystander", 0f, false },
        { "the player's own at the player", "player", "player", 0f, false },
        { "the player's at a bystander", "player", "bystander", 10000f, true },
        { "a gunman's at the player", "gunman", "player", 30f, true },
        { "a gunman's at a bystander", "gunman", "bystander", 30f, true },
        { "the player's into a person's trigger solid", "player", "solid", 10000f, true },
        { "ownerless into a person's trigger solid", "none", "solid", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void ARocketsContactHurtsAndExplodesByWhoFiredItAndWhatItTouches(string name, string owner, string touched, float damage, bool explodes)
    {
        // Both possible owners stand well behind the origin, out of the way of a rocket aimed at
        // something there.
        var hero = Hero(new Vector3(0f, 0f, -30f));
        var gunman = Entity("Gunman", new Vector3(0f, 0f, -20f));
        var target = touched switch
        {
            "wall" => null,
            "player" => (HitEntity)hero,
            "solid" => Entity("Person", Vector3.Zero, trigger: true),
            _ => Entity("Bystander", Vector3.Zero),
        };
        if (target is null)
        {
            var wall = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
            // One unit thick and centred at z = 0.5, the wall has its near face at z = 0, exactly
            // where the aim point lies.
            wall.Transform.Position = new Vector3(0f, 1f, 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        }
        Frames(1);
        // A target's position is at its feet, so one unit up aims at the middle of its height.
        var aimAt = target is null ? new Vector3(0f, 1f, 0f) : target.Transform.Position + new Vector3(0f, 1f, 0f);
        // Starting 3 units short at 30 units a second, the rocket arrives after 0.1 seconds, well
        // within the 20 frames run below.
        var rocket = Fire(Template<BallisticProjectile>("Rocket"), aimAt - new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 30f));
        rocket.Init(owner switch { "player" => hero, "gunman" => gunman, _ => null }, -1f, 30f, DamageType.Explosion, 0f);
        Frames(20);

        Assert.Equal(explodes ? 1 : 0, BlastCounter.Count);
        if (target is not null) Assert.True(Math.Abs(damage - Taken(target)) < 0.5f, $"{name}: took {Taken(target)}");
        // A rocket that neither hurt nor burst stays in play.
        Assert.Equal(!explodes, pool.IsInUse(rocket.SceneObject));
    }

    [Fact]
    public void ThePlayersRocketBurstsWithItsUpgradedDamageAndForce()
    {
        var hero = Hero(new Vector3(0f, 0f, -30f));
        var rocket = pool.GetFromPool(Template<BallisticProjectile>("Rocket").SceneObject).GetComponent<BallisticProjectile>()!;
        rocket.Init(hero, -1f, 30f, DamageType.Explosion, 0f);

        Assert.Equal(80f * hero.stats.GetPlayerStat(Game.Character.Stats.StatsList.ExplosionDamageMult), rocket.finalExplosionDamage);
        Assert.Equal(700f * hero.stats.GetPlayerStat(Game.Character.Stats.StatsList.ExplosionForceMult), rocket.finalExplosionForce);
        // A multiplier of zero would satisfy the equality above with 0 = 0; this rules that out.
        Assert.True(rocket.finalExplosionDamage > 0f);
    }

    [Fact]
    public void AForceOnlyLaunchLeavesTheNextLaunchOfTheSameCopyTheTemplatesBlast()
    {
        var template = Template<BallisticProjectile>("Rocket");
        var first = pool.GetFromPool(template.SceneObject).GetComponent<BallisticProjectile>()!;
        // Launched with nothing but an owner argument, the copy must carry no blast damage. That
        // zero is what could leak into its next launch.
        first.Init(null);
        Assert.Equal(0f, first.finalExplosionDamage);
        // Ending the first flight makes the copy available again, so the next request to the pool
        // returns it.
        first.DeInit();

        var second = pool.GetFromPool(template.SceneObject).GetComponent<BallisticProjectile>()!;
        // If the pool gave a fresh copy, the values below would be right anyway and would prove
        // nothing about reuse.
        Assert.Same(first, second);
        // Passing −1 for both numbers leaves the template's 80 and 30 in force, which is how the
        // test sees whether the earlier launch altered them.
        second.Init(null, -1f, -1f, DamageType.Explosion, 0f);

        Assert.Equal(80f, second.ExplosionDamage);
        Assert.Equal(30f, second.ProjectileDamage);
        Assert.Equal(80f, second.finalExplosionDamage);
    }

    [Fact]
    public void AFireGrenadeLeavesItsAreaForItsDurationAndFiveSecondsMore()
    {
        var areaTemplate = new SceneObject("Flames");
        areaTemplate.SetActive(false);
        areaTemplate.AddComponent<SphereCollider>().Radius = 2f;
        // The area burns for 3 seconds and stays out of the pool for 5 more, so it is due back 8
        // seconds after the grenade bursts.
        areaTemplate.AddComponent<DamageOverTimeArea>().EffectDuration = 3f;
        var grenade = Template<EffectAreaProjectile>("Grenade");
        grenade.AreaEffectPrefab = areaTemplate;
        var ground = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
        // The slab is 1 thick and centred half a unit down, which puts its surface at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        // At 10 units from the impact the owner is outside the area's radius of 2.
        var owner = Entity("Gunman", new Vector3(10f, 0f, 0f));
        Frames(1);

        // A fall of 2 units at 20 a second takes 0.1 seconds, so the grenade lands early in the 15
        // frames that follow.
        var thrown = Fire(grenade, new Vector3(0f, 2f, 0f), new Vector3(0f, -20f, 0f));
        thrown.Init(owner, -1f, 30f, DamageType.Explosion, 0f);
        Frames(15);
        Assert.Equal(1, BlastCounter.Count);
        Assert.False(pool.IsInUse(thrown.SceneObject));
        // The search may also find objects that are not in play, so the pool is asked which area
        // is the live one.
        var area = EngineObject.FindObjectsOfType<DamageOverTimeArea>().Single(a => pool.IsInUse(a.SceneObject));
        Assert.True(area.IsActive);
        Assert.Same(owner, area.areaInitiator);

        // Some 7.5 seconds later the 3 seconds of burning are over but the 8 are not, so the area
        // is inactive and still in use. One more second passes the 8 and it must be back.
        Frames((int)(7.5f / Time.FixedDeltaTime));
        Assert.False(area.IsActive);
        Assert.True(pool.IsInUse(area.SceneObject));
        Frames((int)(1f / Time.FixedDeltaTime));
        Assert.False(pool.IsInUse(area.SceneObject));
    }

    /// <summary>
    /// The settings go on the template before the copy is drawn, so the copy starts with them. The
    /// caller still has to call Init with a target or a point.
    /// </summary>
    private HomingProjectile Missile(Vector3 at, Vector3 firstPoint)
    {
        var template = Template<HomingProjectile>("Missile");
        template.FirstPoint = firstPoint;
        template.Speed = 10f;
        template.GetComponent<Rigidbody>()!.IsKinematic = true;
        var sphere = template.GetComponent<SphereCollider>()!;
        // Moved by its path rather than by physics, it senses what it touches.
        sphere.IsTrigger = true;
        // The missile starts unable to touch anything; its own flight switches the collider on
        // once the first point is reached.
        sphere.Enabled = false;
        return pool.GetFromPool(template.SceneObject, at, Quaternion.Identity).GetComponent<HomingProjectile>()!;
    }

    [Fact]
    public void AHomingMissileFliesToItsFirstPointBeforeItCanTouchAnythingThenFollowsAMovingTarget()
    {
        var target = Entity("Target", new Vector3(0f, 0f, 20f));
        Frames(1);
        var missile = Missile(Vector3.Zero, new Vector3(0f, 2f, 0f));
        missile.Init(target, null, -1f, 30f, DamageType.Explosion, 0f);
        var sphere = missile.GetComponent<SphereCollider>()!;

        Frames(5);
        // At speed 10, five frames of 0.02 seconds cover 1 of the 2 units to the first point. Ten
        // frames reach it, so after the six more below the missile must have turned to the target.
        Assert.True(missile.homingToFirstPos);
        Assert.False(sphere.Enabled);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), missile.Transform.Position) < 1e-4f);
        Frames(6);
        Assert.False(missile.homingToFirstPos);
        Assert.True(missile.homingToTarget);
        Assert.True(sphere.Enabled);

        target.Transform.Position = new Vector3(5f, 0f, 20f);
        Frames(5);
        var aim = target.Transform.Position + target.NPCShootVectorOffset;
        var toAim = Vector3.Normalize(aim - missile.startPosition);
        // In this phase the position is rebuilt from the start point, the current aim and the
        // distance flown, so a moved target swings the whole line and not just the remaining part
        // of it.
        Assert.True(Vector3.Distance(missile.startPosition + toAim * missile.homingStep, missile.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(missile.Transform.Forward, toAim) > 0.99f);

        // 200 frames give 40 units of flight, about twice the distance to the moved target.
        Frames(200);
        Assert.Equal(1, BlastCounter.Count);
        // Unlike the ownerless rocket above, an ownerless missile does hurt the entity it was sent
        // after.
        Assert.True(Math.Abs(30f - Taken(target)) < 0.01f);
        Assert.False(pool.IsInUse(missile.SceneObject));
    }

    [Fact]
    public void AMissileAtAPointRestsThereWhenNothingIsInTheWay()
    {
        var missile = Missile(Vector3.Zero, new Vector3(0f, 0f, 1f));
        // Here Init takes a point instead of an entity. The path is 1 unit to the first point and
        // 3 more to the goal, 0.4 seconds at speed 10, so 100 frames leave plenty of time to come
        // to rest.
        missile.Init(new Vector3(3f, 0f, 1f), null, -1f, 30f, DamageType.Explosion, 0f);

        Frames(100);

        Assert.False(missile.havePosition);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), missile.Transform.Position) <= 0.01f);
        Assert.Equal(0, BlastCounter.Count);
        // Arriving at a point is no hit: without a contact there is no blast, and the missile is
        // not returned to the pool.
        Assert.True(pool.IsInUse(missile.SceneObject));
    }

    /// <summary>A launcher held at the origin, muzzle at chest height facing +z, loaded.</summary>
    private (HitEntity Owner, RangeWeaponProjectile Launcher) Launcher(BallisticProjectile rocket)
    {
        var owner = Entity("Gunman", Vector3.Zero);
        var gun = new SceneObject("Launcher");
        gun.Transform.SetParent(owner.Transform, false);
        var launcher = gun.AddComponent<RangeWeaponProjectile>();
        var muzzle = new SceneObject(RangedWeapon.MuzzleName);
        muzzle.Transform.SetParent(gun.Transform, false);
        // The owner's box ends at z = 0.5, so a muzzle at 0.8 lets the rocket start clear of the
        // one who fires it.
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
        launcher.Muzzle = muzzle.Transform;
        launcher.Projectile = rocket;
        launcher.AmmoCartridgeCapacity = 5;
        launcher.AttackDistance = 100f;
        launcher.Damage = 30f;
        Frames(1);
        launcher.Init();
        // Rounds and last attack time are set after Init, so nothing Init does can replace them.
        // An attack time of −10 lies far enough back for the first shot not to count as too soon.
        launcher.AmmoInCartridgeCount = 5;
        launcher.lastAttackTime = -10f;
        return (owner, launcher);
    }

    /// <summary>
    /// The lift is the curve rate times the speed, 0.2 × 50 = 10, and the carrier's velocity is
    /// added on top: (0, 10, 50) + (3, 0, 20) = (3, 10, 70).
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Launches => new()
    {
        // curve rate, carrier velocity → the rocket's velocity when launched straight ahead at 50
        { 0f, Vector3.Zero, new Vector3(0f, 0f, 50f) },
        { 0.2f, Vector3.Zero, new Vector3(0f, 10f, 50f) },
        { 0.2f, new Vector3(3f, 0f, 20f), new Vector3(3f, 10f, 70f) },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void ALauncherThrowsItsRocketAlongTheAimWithTheCurvesLiftAndTheCarriersSpeed(float curve, Vector3 carrier, Vector3 expected)
    {
        var (owner, launcher) = Launcher(Template<BallisticProjectile>("Rocket"));
        launcher.CurveRate = curve;
        if (carrier != Vector3.Zero)
        {
            var car = new SceneObject("Carrier").AddComponent<Rigidbody>();
            // Gravity would add a downward part to the carrier's velocity and so to the rocket's.
            car.UseGravity = false;
            car.Velocity = carrier;
            launcher.BaseRigidbody = car;
        }

        // The vector has length 2, yet the rocket is expected to leave at 50, so it serves as a
        // direction and its length does not scale the speed.
        launcher.Attack(owner, new Vector3(0f, 0f, 2f));
        var rocket = EngineObject.FindObjectsOfType<BallisticProjectile>().Single(p => pool.IsInUse(p.SceneObject));
        Assert.Same(owner, rocket.currentOwner);
        Assert.Equal(30f, rocket.ProjectileDamage);
        Assert.Equal(80f, rocket.ExplosionDamage);
        // The velocity is read after one frame, once the launch has gone through a physics step.
        Frames(1);

        Assert.True(Vector3.Distance(expected, rocket.GetComponent<Rigidbody>()!.Velocity) < 0.01f, $"{rocket.GetComponent<Rigidbody>()!.Velocity}");
        Assert.Equal(4, launcher.AmmoInCartridgeCount);
    }

    [Fact]
    public void FiredPointBlankTheLauncherLaunchesNothingAndTheBlastGoesOffAtTheAim()
    {
        var (owner, launcher) = Launcher(Template<BallisticProjectile>("Rocket"));
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        // The camera looks from behind the owner at muzzle height, so with no direction passed to
        // Attack the aim falls on the victim straight ahead.
        camera.Transform.Position = new Vector3(0f, 1f, -3f);
        var aim = new SceneObject("TargetManager").AddComponent<Game.Character.CharacterController.TargetManager>();
        aim.Camera = camera;
        // The victim's box is 1 deep, so its near face is at z = 0.8, level with the muzzle, which
        // leaves a rocket no room to fly.
        var victim = Entity("Victim", new Vector3(0f, 0f, 1.3f));
        Frames(1);

        launcher.Attack(owner);

        Assert.Equal(1, BlastCounter.Count);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<BallisticProjectile>(), p => pool.IsInUse(p.SceneObject));
        // The blast affects no layer, so these 30 points are the launcher's direct damage, dealt
        // without a rocket in play.
        Assert.True(Math.Abs(30f - Taken(victim)) < 0.01f, $"took {Taken(victim)}");
    }
}
