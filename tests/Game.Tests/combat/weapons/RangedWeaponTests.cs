/*
 * Tests how a ranged weapon decides whether it may fire, spends and reloads its rounds, scatters
 * its shots, and reports attacks and damage. Most tests build a shooter and gun through Gunman,
 * overwrite the gun's public counters and timers to reach a given state, then call the gun
 * directly and read the same fields back. Time moves only when a test calls Frames, so calls made
 * back to back see the same clock. The tables feed theories that check one rule over several
 * inputs, with the expected results in the last columns.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

public sealed class RangedWeaponTests : EngineTest
{
    public RangedWeaponTests()
    {
        LayerKeys.RegisterWithEngine();
        // Fixes a frame at 0.02 s, which is what turns the frame counts below into seconds: 25
        // frames are 0.5 s and 50 are 1 s. Changing it shifts the reload, barrel and model
        // timings.
        host.FrameDelta = 0.02f;
        new SceneObject("Factions").AddComponent<FactionsManager>();
    }

    /// <summary>A gunman at the origin facing +z with a gun whose muzzle is behind his own body, so its line crosses him first.</summary>
    private (HitEntity Owner, T Gun) Gunman<T>(Faction faction = Faction.Gang) where T : RangedWeapon, new()
    {
        // The body is a capsule centred one unit above the ground, and the muzzle sits at the same
        // height one unit behind it. A ray along +z from the muzzle therefore meets the shooter
        // before anything else.
        var man = new SceneObject("Gunman") { Layer = LayerKeys.CharacterLayer };
        var body = man.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 1f, 0f);
        man.AddComponent<Rigidbody>().IsKinematic = true;
        var owner = man.AddComponent<HitEntity>();
        owner.Faction = faction;
        var gunObject = new SceneObject("Gun");
        gunObject.Transform.SetParent(man.Transform, false);
        var gun = gunObject.AddComponent<T>();
        var muzzle = new SceneObject(RangedWeapon.MuzzleName);
        muzzle.Transform.SetParent(gunObject.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, -1f);
        gun.AmmoCartridgeCapacity = 10;
        // Half a second between shots is 25 frames, so the single frame Bystander runs cannot end
        // a cool-down that has just begun.
        gun.AttackDelay = 0.5f;
        gun.AttackDistance = 50f;
        // One frame passes between building the objects and Init, so a test receives a gun that
        // has already lived through a frame. Settings changed afterwards come later than that
        // first frame.
        Frames(1);
        gun.Init();
        return (owner, gun);
    }

    /// <summary>
    /// Stands on the gun's line, five units ahead by default and well within its reach of 50. It
    /// advances the clock by one frame, so timing set before the call ages by 0.02 s.
    /// </summary>
    private HitEntity Bystander(Faction faction, float z = 5f)
    {
        var so = new SceneObject("Bystander") { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = new Vector3(0f, 0f, z);
        var c = so.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, 1f, 0f);
        so.AddComponent<Rigidbody>().IsKinematic = true;
        var e = so.AddComponent<HitEntity>();
        e.Faction = faction;
        Frames(1);
        return e;
    }

    /// <summary>
    /// A friend ahead outranks the cool-down, as the last row shows: the gun is resting, yet the
    /// answer is ShootInFriendly and not Idle. An empty cartridge gives Recharge only with rounds
    /// in reserve; with 0 and 0 the gun idles.
    /// </summary>
    public static TheoryData<string, bool, bool, int, int, bool, RangedAttackState, bool> States => new()
    {
        // name, on cool-down, reloading, cartridge, reserve, friend ahead → state, a reload running after
        { "loaded", false, false, 5, 10, false, RangedAttackState.Shoot, false },
        { "resting", true, false, 5, 10, false, RangedAttackState.Idle, false },
        { "reloading", false, true, 0, 10, false, RangedAttackState.Recharge, true },
        { "empty with reserve", false, false, 0, 10, false, RangedAttackState.Recharge, true },
        { "empty and dry", false, false, 0, 0, false, RangedAttackState.Idle, false },
        { "friend ahead", false, false, 5, 10, true, RangedAttackState.ShootInFriendly, false },
        { "friend ahead while resting", true, false, 5, 10, true, RangedAttackState.ShootInFriendly, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheAttackStateFollowsFriendCoolDownReloadAndCartridge(string name, bool coolDown, bool reloading, int cartridge, int reserve, bool friend, RangedAttackState expected, bool reloadAfter)
    {
        var (_, gun) = Gunman<RangedWeapon>();
        gun.AmmoInCartridgeCount = cartridge;
        gun.AmmoOutOfCartridgeCount = reserve;
        // The value -10 puts the last shot at least ten seconds back, far beyond the 0.5 s delay,
        // while the current time starts the delay afresh.
        gun.lastAttackTime = coolDown ? Time.ElapsedTime : -10f;
        // Only the "reloading" row starts a reload by hand. In "empty with reserve" nothing else
        // does, so the reload found running afterwards was started by the state query itself.
        if (reloading) gun.RechargeCall();
        if (friend) Bystander(Faction.Gang);

        // The row's name is passed as the failure message, so a failing case can be told from its
        // neighbours.
        Assert.True(expected == gun.GetRangedAttackState(), name);
        Assert.Equal(reloadAfter, gun.IsRecharging);
    }

    [Fact]
    public void TheShootersOwnBodyInItsLineOfFireIsPassedThrough()
    {
        // The shooter is a player and the bystander a civilian, a pair that does not count as
        // friendly. If the shooter's own body were taken for the target, the line would end at him
        // instead of the civilian.
        var (owner, gun) = Gunman<RangedWeapon>(Faction.Player);
        gun.AmmoInCartridgeCount = 5;
        gun.lastAttackTime = -10f;
        Bystander(Faction.Civilian);

        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());
        var ray = new Ray(new Vector3(0f, 1f, -1f), Vector3.UnitZ);
        // The mask ~0 has all bits set, so no layer is filtered out and the shooter's capsule is
        // not skipped merely because of its layer.
        Assert.NotSame(owner, RangedWeapon.FirstHitPastOwner(owner, ray, 50f, ~0));
    }

    [Fact]
    public void ShootingSpendsOneRoundAndRaisesOneAttackEvent()
    {
        var (owner, gun) = Gunman<RangedWeapon>();
        gun.AmmoInCartridgeCount = 3;
        int attacks = 0;
        gun.PerformAttackEvent = _ => attacks++;
        gun.lastAttackTime = -10f;

        Assert.True(gun.PrepareAttack());
        // No frame runs between the two calls, so the 0.5 s delay from the first shot is still on.
        // Two rounds remain, so the refusal does not come from an empty gun, and it must cost
        // neither a round nor an event.
        Assert.False(gun.PrepareAttack());
        Assert.Equal(2, gun.AmmoInCartridgeCount);
        Assert.Equal(1, attacks);
    }

    /// <summary>
    /// A finite reload moves the smaller of the free room and the reserve: with 3 of 10 loaded and
    /// 4 in reserve, 4 move, giving 7 and 0. An infinite one fills up and leaves the reserve alone.
    /// An over-full cartridge hands its excess back, 12 and 4 becoming 10 and 6, but a negative
    /// reserve blocks movement either way.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int, int> Reloads => new()
    {
        // name, cartridge, reserve, capacity, finite → cartridge, reserve
        { "partial", 3, 4, 10, true, 7, 0 },
        { "plenty", 3, 40, 10, true, 10, 33 },
        { "infinite", 3, 4, 10, false, 10, 4 },
        { "negative reserve", 3, -5, 10, true, 3, -5 },
        { "over-full cartridge", 12, 4, 10, true, 10, 6 },
        { "over-full cartridge, negative reserve", 12, -1, 10, true, 12, -1 },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void AReloadMovesWhatTheReserveAllows(string name, int cartridge, int reserve, int capacity, bool finite, int cartridgeAfter, int reserveAfter)
    {
        var (_, gun) = Gunman<RangedWeapon>();
        gun.AmmoCartridgeCapacity = capacity;
        gun.IsFiniteAmmo = finite;
        gun.AmmoInCartridgeCount = cartridge;
        gun.AmmoOutOfCartridgeCount = reserve;

        // Calls the final step directly, so the counts change at once and no reload delay has to
        // pass.
        gun.RechargeFinish();

        Assert.True((cartridgeAfter, reserveAfter) == (gun.AmmoInCartridgeCount, gun.AmmoOutOfCartridgeCount), name);
    }

    [Fact]
    public void AReloadTakesItsDelayAndAGunPutAwayMidReloadFinishesIt()
    {
        var (_, gun) = Gunman<RangedWeapon>();
        gun.RechargeDelay = 1f;
        gun.AmmoInCartridgeCount = 0;
        gun.AmmoOutOfCartridgeCount = 20;
        gun.CheckRecharge();
        Frames(25); // 0.5 s
        Assert.True(gun.IsRecharging);
        Assert.Equal(0, gun.AmmoInCartridgeCount);
        // Brings the total to 55 frames, or 1.1 s, just past the one-second delay. Ten rounds have
        // then moved, leaving 10 of the 20 in reserve.
        Frames(30);
        Assert.False(gun.IsRecharging);
        Assert.Equal(10, gun.AmmoInCartridgeCount);

        gun.AmmoInCartridgeCount = 4;
        // A reload may begin with rounds still loaded. Here 4 are in and 10 in reserve, and only
        // 0.1 s of the delay passes before the gun is put away.
        gun.CheckRecharge();
        Frames(5);
        // Deactivating the gun completes the pending reload on the spot instead of dropping it: 6
        // rounds move, so 4 and 10 become 10 and 4.
        gun.SceneObject.SetActive(false);
        Assert.False(gun.IsRecharging);
        Assert.Equal((10, 4), (gun.AmmoInCartridgeCount, gun.AmmoOutOfCartridgeCount));
    }

    [Theory]
    [InlineData(true, 7, 30, "7 / 30")]
    [InlineData(false, 7, 30, "7")]
    public void TheAmmoTextShowsTheReserveOnlyWhenFinite(bool finite, int cartridge, int reserve, string text)
    {
        var (_, gun) = Gunman<RangedWeapon>();
        gun.IsFiniteAmmo = finite;
        gun.AmmoInCartridgeCount = cartridge;
        gun.AmmoOutOfCartridgeCount = reserve;
        Assert.Equal(text, gun.AmmoCountText);
        // The total counts the reserve in both rows, 37 each time, even where the text hides it.
        Assert.Equal(cartridge + reserve, gun.AmmoCount);
    }

    [Fact]
    public void DischargeHandsAFiniteCartridgeBack()
    {
        var (_, gun) = Gunman<RangedWeapon>();
        gun.AmmoInCartridgeCount = 6;
        gun.AmmoOutOfCartridgeCount = 1;
        // Putting the gun away empties the cartridge into the reserve, 6 + 1 = 7, so no rounds are
        // lost.
        gun.DeInit();
        Assert.Equal((0, 7), (gun.AmmoInCartridgeCount, gun.AmmoOutOfCartridgeCount));
    }

    [Fact]
    public void TheScatterStaysInsideTheConeAndIsNoneAtZero()
    {
        var (_, gun) = Gunman<RangedWeapon>();
        Assert.Equal(Vector3.Zero, gun.ScatterVector);
        gun.ScatterAngle = 10f;
        // Start is called by hand after the angle is set, because Gunman has already run a frame
        // with the angle at zero. The pellet test keeps the same order.
        gun.Start();
        // A scatter vector is a sideways offset for one unit of forward travel, so its longest
        // length is the tangent of the angle: tan 10° is about 0.176. The small tolerance in the
        // loop absorbs rounding.
        float max = MathF.Tan(10f * MathF.PI / 180f);
        float seen = 0f;
        for (int i = 0; i < 500; i++)
        {
            var s = gun.ScatterVector;
            Assert.True(s.Length() <= max + 1e-5f);
            // The dot product with the muzzle's forward must be almost zero, meaning that scatter
            // bends the shot sideways and adds nothing along its path.
            Assert.True(MathF.Abs(Vector3.Dot(s, gun.Muzzle!.Forward)) < 1e-4f);
            seen = MathF.Max(seen, s.Length());
        }
        // Guards the lower side: a scatter stuck at or near zero would pass the limit check, so at
        // least one of the 500 samples must exceed half the limit, about 0.088.
        Assert.True(seen > max * 0.5f);
    }

    [Fact]
    public void AMinigunRestsUntilItsBarrelIsUpToSpeed()
    {
        var (_, gun) = Gunman<MinigunRangedWeapon>();
        gun.AmmoInCartridgeCount = 10;
        // With no delay between shots, an Idle answer can only come from the barrel and not from a
        // cool-down.
        gun.AttackDelay = 0f;
        gun.CrankingCounter = 50f; // 10 units of spin in 0.2 s of queries
        var states = new List<RangedAttackState>();
        for (int i = 0; i < 15; i++)
        {
            states.Add(gun.GetRangedAttackState());
            Frames(1);
        }
        // At 50 units a second a 0.02 s frame adds one unit, so ten queries fall short of the
        // needed speed. The next four answers are left unchecked, which gives rounding some room,
        // and the fifteenth must be Shoot.
        Assert.All(states.Take(10), s => Assert.Equal(RangedAttackState.Idle, s));
        Assert.Equal(RangedAttackState.Shoot, states[^1]);

        float spin = gun.currentRotateSpeed;
        Frames(10); // 0.2 s: not yet a second past the last query
        Assert.Equal(spin, gun.currentRotateSpeed);
        // Brings the time since the last query to about 1.4 s, past the one-second hold, so the
        // barrel has begun to slow. DeInit then stops it outright without waiting for it to run
        // down.
        Frames(60);
        Assert.True(gun.currentRotateSpeed < spin);
        gun.DeInit();
        Assert.Equal(0f, gun.currentRotateSpeed);
    }

    [Fact]
    public void ABigGunShowsItsModelOnlyWhileAskedAndWhileReloading()
    {
        var (_, gun) = Gunman<RangedWeapon>();
        var model = new SceneObject("Model");
        model.Transform.SetParent(gun.Transform, false);
        gun.BigGun = true;
        gun.WeaponObjects = new[] { model };
        gun.AmmoInCartridgeCount = 5;
        // The query is what makes the model appear. It is still shown 0.2 s later and gone after
        // 1.2 s without another query.
        gun.GetRangedAttackState();
        Frames(10);
        Assert.True(model.ActiveSelf);
        Frames(50);
        Assert.False(model.ActiveSelf);
        gun.AmmoOutOfCartridgeCount = 10;
        // Starting a reload shows the model at once; no frame runs before the check.
        gun.RechargeCall();
        Assert.True(model.ActiveSelf);
    }

    /// <summary>
    /// The configured pellet count matters only for a shotgun: a rifle set to 8 still hits once. A
    /// shotgun with 0 pellets does no damage, yet still spends its round and raises its attack
    /// event.
    /// </summary>
    public static TheoryData<RangedWeaponType, int, int> Pellets => new()
    {
        // gun set, pellets configured → damage events per shot
        { RangedWeaponType.Shotgun, 8, 8 },
        { RangedWeaponType.Shotgun, 0, 0 },
        { RangedWeaponType.AssaultRifle, 8, 1 },
    };

    [Theory]
    [MemberData(nameof(Pellets))]
    public void OnlyAShotgunFiresPelletsAndAShotSpendsOneRoundWhateverThePellets(RangedWeaponType set, int pellets, int hits)
    {
        // Attack without a direction aims through the camera, so a target manager with a camera
        // must exist before the shot.
        var aim = new SceneObject("TargetManager").AddComponent<TargetManager>();
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -3f);
        aim.Camera = cam;
        var (owner, gun) = Gunman<RangedWeapon>();
        // Moves the muzzle from behind the shooter to in front of him, so the shots start on the
        // wall's side of his body.
        gun.Muzzle!.LocalPosition = new Vector3(0.3f, 1.2f, 0.6f);
        gun.RangedWeaponType = set;
        gun.ShotgunBulletsCount = pellets;
        gun.ScatterAngle = 3f;
        gun.Start();
        gun.AmmoInCartridgeCount = 5;
        gun.lastAttackTime = -10f;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 8f);
        // The near face is at z 7.75, some 7.15 units from the muzzle. Three degrees of scatter
        // drift at most about 0.37 there, while the wall reaches ten units to either side, so no
        // pellet can miss and the damage count is exact.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.5f);
        var target = wall.AddComponent<HitEntity>();
        target.Faction = Faction.Civilian;
        Frames(1);
        int attacks = 0, after = 0, damage = 0;
        gun.PerformAttackEvent = _ => attacks++;
        gun.AfterAttackEvent = _ => after++;
        // Counts only damage dealt to the wall's entity, so a pellet striking the shooter would
        // show up as a missing hit.
        gun.InflictDamageEvent = (_, _, victim, _, _, _) => damage += ReferenceEquals(victim, target) ? 1 : 0;

        gun.Attack(owner);

        Assert.Equal((1, 4), (attacks, gun.AmmoInCartridgeCount));
        // The after-attack event is raised per pellet, unlike the attack event, which is raised
        // once per shot.
        Assert.Equal((hits, hits), (damage, after));
    }

    /// <summary>
    /// The shots are the whole number of costs the stamina covers: 25 / 10 gives 2, and 9 / 10
    /// gives 0.
    /// </summary>
    public static TheoryData<string, float, float, int, string> StaminaGuns => new()
    {
        // class, stamina, cost per shot → shots in the cartridge, text (a gun with a stamina cost has no ammunition
        // text in the holder; its own text still reads the stored cartridge)
        { "cost", 25f, 10f, 2, "0 / 0" },
        { "energy", 25f, 10f, 2, "2" },
        { "energy", 9f, 10f, 0, "0" },
    };

    [Theory]
    [MemberData(nameof(StaminaGuns))]
    public void APlayersStaminaGunLoadsWhatTheStaminaAffordsAndSpendsItPerShot(string kind, float stamina, float cost, int shots, string text)
    {
        var so = new SceneObject("Hero") { Layer = LayerKeys.CharacterLayer };
        var hero = so.AddComponent<Game.Character.Player>();
        var gunObject = new SceneObject("Gun");
        gunObject.Transform.SetParent(so.Transform, false);
        RangedWeapon gun = kind == "energy" ? gunObject.AddComponent<EnergyAmmoRangedWeapon>() : gunObject.AddComponent<RangedWeapon>();
        if (gun is EnergyAmmoRangedWeapon energy) energy.EnergyPerShot = cost;
        else gun.EnergyCost = cost;
        Frames(1);
        gun.Init();
        // Stamina is set after Init, so the expected shot count must follow its present value and
        // cannot have been fixed during set-up.
        hero.stats.stamina.Max = 100f;
        hero.stats.stamina.Current = stamina;

        Assert.Equal(shots, gun.AmmoInCartridgeCount);
        Assert.Equal(text, gun.AmmoCountText);
        // Taking one round away costs stamina instead: 25 becomes 15. With 9 left and a cost of 10
        // the result stops at 0 and does not go negative.
        gun.ChangeAmmo(-1);
        Assert.Equal(MathF.Max(0f, stamina - cost), hero.stats.stamina.Current, 3);
    }

    [Fact]
    public void OnlyACameraShotLeavesAPuffWhereItStrikesAWall()
    {
        var mode = new SceneObject("GameMode").AddComponent<GameMode>();
        var puff = new SceneObject("Puff");
        puff.SetActive(false);
        mode.objHitGroundPrefab = puff;
        var aim = new SceneObject("TargetManager").AddComponent<TargetManager>();
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -3f);
        aim.Camera = cam;
        var (owner, gun) = Gunman<RangedWeapon>();
        // Without a delay the second shot can follow in the same frame as the first.
        gun.AttackDelay = 0f;
        gun.AmmoInCartridgeCount = 5;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 8f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.5f);
        Frames(1);
        // Reads zero when no pool exists yet, so the count is valid even before the first puff has
        // been spawned.
        int Puffs() => Engine.Pooling.SpawnPools.TryGet(PoolKeys.HitGround, out var pool) ? pool.SpawnedCount : 0;

        // The directed shot goes first: it must leave the count at zero, so the one puff seen
        // later belongs to the camera shot alone.
        gun.Attack(owner, Vector3.UnitZ);
        Assert.Equal(0, Puffs());
        gun.Attack(owner);
        Assert.Equal(1, Puffs());
    }
}
