/*
 * Checks how respawn points place, lose and replace their objects as the sectors around a viewer
 * switch on and off. The constructor builds the managers and puts the viewer in place; Point makes
 * an inactive point, and Manage hands points to the stash, which switches them with their sectors.
 * A point places its object when it is switched on, so tests move the viewer away and back to give
 * it another chance. PoolManager owns the placed copies, and an object given back to it disappears
 * from its point's ControlledObject.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.PickUps;

namespace Game.Tests.Core.Sectors;

public class RespawnerTests : EngineTest
{
    private readonly SceneObject viewer;
    private readonly SectorManager grid;
    private readonly PoolManager pool;
    private readonly StashManager stash;
    private readonly SceneObject container;

    public RespawnerTests()
    {
        // Makes a frame as long as a fixed step, so both advance together when the tests run for a
        // number of seconds.
        host.FrameDelta = Time.FixedDeltaTime;
        viewer = new SceneObject("Viewer");
        viewer.Transform.Position = new Vector3(0, 2, 0); // sector 55
        grid = new SceneObject("Sectors").AddComponent<SectorManager>();
        grid.SetDynamicWorldCenter(viewer.Transform);
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        new SceneObject("Collections").AddComponent<CollectionPickUpsManager>();
        InGameLogBuilder.Create(Engine.UI.UiFactory.CreateCanvas("Hud").Transform);
        stash = new SceneObject("Stash").AddComponent<StashManager>();
        container = new SceneObject("Respawners");
    }

    private ObjectRespawner Point(SceneObject template, RespawnedObjectType type, Vector3 at, bool withPlaceholder = false)
    {
        var so = new SceneObject("Point");
        // The point is made inactive before the component is added, so it cannot place anything
        // until its template and type are set and the stash switches it on.
        so.SetActive(false);
        so.Transform.SetParent(container.Transform, false);
        so.Transform.Position = at;
        if (withPlaceholder) new SceneObject("Placeholder").Transform.SetParent(so.Transform, false);
        var r = so.AddComponent<ObjectRespawner>();
        r.ObjectPrefab = template;
        r.ObjectType = type;
        return r;
    }

    /// <summary>
    /// The template is switched off once it is complete: it serves as the model for pooled copies
    /// and takes no part in the scene itself.
    /// </summary>
    private static SceneObject NpcTemplate()
    {
        var t = new SceneObject("Walker");
        t.AddComponent<HitEntity>();
        Game.Tests.Combat.Npc.NpcFixture.WithControllers(t.AddComponent<BaseNPC>());
        t.SetActive(false);
        return t;
    }

    private static SceneObject PickupTemplate<T>(string name) where T : PickUp, new()
    {
        var t = new SceneObject(name);
        t.AddComponent<T>();
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// MapObjects applies the sector state at once, so a point near the viewer already has its
    /// ControlledObject when this returns.
    /// </summary>
    private void Manage(params ObjectRespawner[] points)
    {
        stash.ObjectsToManage = points.Select(p => p.SceneObject).ToArray();
        stash.MapObjects();
    }

    /// <summary>Moves the viewer far away and back so the point's sector sleeps and wakes.</summary>
    private void CycleSector(float seconds = 0f)
    {
        viewer.Transform.Position = new Vector3(-450, 2, -450);
        grid.SectorUpdate(1000f);
        // Time passes while the sector is off. A respawn delay that ends in this span takes effect
        // when the viewer is back.
        if (seconds > 0f) host.RunSeconds(seconds);
        viewer.Transform.Position = new Vector3(0, 2, 0);
        grid.SectorUpdate(1000f);
    }

    [Fact]
    public void APointPlacesItsObjectUnderItsParentWhenItsSectorIsOnAndReplacesItsPlaceholder()
    {
        var near = Point(NpcTemplate(), RespawnedObjectType.Entity, new Vector3(10, 0, 10), withPlaceholder: true);
        var far = Point(NpcTemplate(), RespawnedObjectType.Entity, new Vector3(-450, 0, -450));
        Manage(near, far);
        Frames(1);
        Assert.True(near.SceneObject.ActiveSelf);
        Assert.False(far.SceneObject.ActiveSelf);
        var placed = near.ControlledObject!;
        Assert.NotNull(placed);
        // The object is placed beside the point, under the point's own parent, and not as its
        // child.
        Assert.Same(container.Transform, placed.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 10), placed.Transform.Position);
        // The placeholder was the point's one child, so a count of zero shows that it has been
        // removed.
        Assert.Equal(0, near.Transform.ChildCount);
        Assert.Null(far.ControlledObject);
        var npc = placed.GetComponent<BaseNPC>()!;
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.QuietControllerType);
        Assert.IsNotType<SmartHumanoidController>(npc.CurrentController);
    }

    /// <summary>
    /// A guard gets the aggressive flag even with SpawnManiacNpc off. The flag sits on the smart
    /// controller, so it is read in the guard row; the other two rows check that the simple
    /// controller stays.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void GuardsGetTheSmartControllerAndManiacsTheAggressiveFlag(bool guard, bool maniac, bool aggressive)
    {
        var p = Point(NpcTemplate(), RespawnedObjectType.Entity, new Vector3(10, 0, 10));
        p.SpawnGuardNpc = guard;
        p.SpawnManiacNpc = maniac;
        Manage(p);
        var npc = p.ControlledObject!.GetComponent<BaseNPC>()!;
        if (guard)
        {
            var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
            Assert.False(smart.BackToDummyLogic);
            Assert.Equal(aggressive, smart.IsFCKingManiac);
        }
        else
        {
            Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.currentControllerType);
        }
    }

    [Fact]
    public void AKilledNpcComesBackOnlySixtySecondsLaterAtTheNextSwitchOn()
    {
        var p = Point(NpcTemplate(), RespawnedObjectType.Entity, new Vector3(10, 0, 10));
        Manage(p);
        var first = p.ControlledObject!;
        // The death has to come before the return to the pool: it is what starts the delay. An
        // object that is merely returned is placed again without one.
        first.GetComponent<HitEntity>()!.OnDie();
        pool.ReturnToPool(first);
        Assert.Null(p.ControlledObject);

        CycleSector(seconds: 30f);
        Assert.Null(p.ControlledObject); // too early
        // 30 + 31 = 61 seconds since the death, just past the delay of 60. The earlier visit at 30
        // seconds must not restart the count.
        CycleSector(seconds: 31f);
        Assert.NotNull(p.ControlledObject);
    }

    [Fact]
    public void AnObjectThatOnlyLeftTheActiveAreaIsPlacedAgainAtOnce()
    {
        var p = Point(PickupTemplate<PickUp>("Cash"), RespawnedObjectType.Pickup, new Vector3(10, 0, 10));
        Manage(p);
        var first = p.ControlledObject!;
        // The steps of CycleSector are written out here because the state in between matters: the
        // point is off, but its pickup is still in use until it gives itself back.
        viewer.Transform.Position = new Vector3(-450, 2, -450);
        grid.SectorUpdate(1000f);
        Assert.False(p.SceneObject.ActiveSelf);
        host.RunSeconds(2.1f); // the pickup's own sector check gives it back
        Assert.False(pool.IsInUse(first));
        Assert.Null(p.ControlledObject);

        viewer.Transform.Position = new Vector3(0, 2, 0);
        grid.SectorUpdate(1000f);
        Assert.NotNull(p.ControlledObject); // not taken, so no respawn delay
    }

    [Fact]
    public void ATakenPickupRespawnsAfterItsTimeATakenCollectibleNever()
    {
        var cash = Point(PickupTemplate<PickUp>("Cash"), RespawnedObjectType.Pickup, new Vector3(10, 0, 10));
        var gem = Point(PickupTemplate<CollectionPickup>("Egg"), RespawnedObjectType.None, new Vector3(20, 0, 20));
        Manage(cash, gem);
        // The point was made with type None and takes its type from the template, which holds a
        // CollectionPickup. It is also known to the collection manager as the source of its
        // object.
        Assert.Equal(RespawnedObjectType.CollectionItem, gem.ObjectType);
        Assert.Same(gem, CollectionPickUpsManager.Instance!.RespawnerOf(gem.ControlledObject!));

        cash.ControlledObject!.GetComponent<PickUp>()!.TakePickUp();
        gem.ControlledObject!.GetComponent<PickUp>()!.TakePickUp();
        // The taken mark stays on the point and bars any later placing. Cash returns after 61
        // seconds, while the gem is still missing after a further 200.
        Assert.True(gem.isTaken);
        Assert.Null(cash.ControlledObject);
        Assert.Null(gem.ControlledObject);

        CycleSector(seconds: 61f);
        Assert.NotNull(cash.ControlledObject);
        Assert.Null(gem.ControlledObject);
        CycleSector(seconds: 200f);
        Assert.Null(gem.ControlledObject);
    }

    [Fact]
    public void AReplaceablePointWithoutTemplateStaysEmptyUntilGivenOne()
    {
        var so = new SceneObject("Garage");
        so.SetActive(false);
        so.Transform.Position = new Vector3(5, 0, 5);
        var garage = so.AddComponent<ControlableObjectRespawner>();
        Manage(garage);
        Assert.True(so.ActiveSelf);
        // A point without a template is switched on like others and simply holds nothing.
        Assert.Null(garage.GetControlledObject());

        var car = PickupTemplate<PickUp>("Car");
        // The point is already on, so a new template is placed at once without another sector
        // change.
        garage.SetNewObject(car, RespawnedObjectType.Pickup, instantReturn: false);
        var first = garage.GetControlledObject();
        Assert.NotNull(first);

        var bike = PickupTemplate<PickUp>("Bike");
        // With instantReturn the car goes back to the pool right away and the bike takes its
        // place. Passing None does not leave the point without a type: it is still Pickup, which
        // suits the bike.
        garage.SetNewObject(bike, RespawnedObjectType.None, instantReturn: true);
        Assert.False(pool.IsInUse(first));
        Assert.Same(bike, pool.PrefabOf(garage.GetControlledObject()));
        Assert.Equal(RespawnedObjectType.Pickup, garage.ObjectType);
    }

    [Fact]
    public void TheStashSwitchesObjectsWithTheirSectorsAndTheScanKeepsEarlierEntriesFirst()
    {
        var root = new SceneObject("City");
        var near = new SceneObject("Near");
        near.AddComponent<CityObject>();
        near.Transform.SetParent(root.Transform, false);
        near.Transform.Position = new Vector3(30, 0, 30);
        var far = new SceneObject("Far");
        far.AddComponent<CityObject>();
        far.Transform.SetParent(root.Transform, false);
        far.Transform.Position = new Vector3(400, 0, 400);
        var listed = new SceneObject("Listed");
        stash.RootCity = root;
        // The null entry checks that the scan drops empty places: one listed object plus two found
        // under RootCity makes three.
        stash.ObjectsToManage = new SceneObject?[] { listed, null };

        using var log = new LogCapture();
        stash.UpdateObjects();
        Assert.Equal(new[] { "Listed", "Near", "Far" }, stash.ObjectsToManage!.Select(o => o!.Name));
        Assert.Equal(1, log.Count(LogLevel.Info, "Added 2/0 Managing objects found. \nManaging objects: 3"));

        stash.MapObjects();
        // Mapping takes over the array and clears it, so a test that wants to inspect the list
        // must do so before this call.
        Assert.Null(stash.ObjectsToManage);
        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);

        // Moving the viewer to the far object swaps the two states, which shows that the stash
        // follows later sector changes and not just the first mapping.
        viewer.Transform.Position = new Vector3(400, 0, 400);
        grid.SectorUpdate(1000f);
        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
    }

    [Fact]
    public void TheScanAlsoTakesTheEffectAreasOfTheScene()
    {
        // This object has no CityObject and no RootCity is set, so the scan must find it by its
        // DamageOverTimeArea. It lies far from the viewer, and being switched off proves that it
        // is managed too.
        var fire = new SceneObject("Fire");
        fire.AddComponent<Engine.Physics.SphereCollider>();
        fire.AddComponent<Game.Weapons.DamageOverTimeArea>().EffectDuration = 5f;
        fire.Transform.Position = new Vector3(400, 0, 400);

        stash.UpdateObjects();

        Assert.Contains(fire, stash.ObjectsToManage!);
        stash.MapObjects();
        Assert.False(fire.ActiveSelf);
    }
}
