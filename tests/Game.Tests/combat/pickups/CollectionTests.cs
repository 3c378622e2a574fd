/*
 * Checks the collection manager: progress per theme, completion, and the taken flags kept between
 * sessions. Points wait switched off under a container, Init matches them with the stored flags,
 * SwitchOn lets each ObjectRespawner place its object, and Take picks one up. The flags are one
 * array in the profile, in point order, so the number and order of points tie a save to its city.
 * Two tests build the container by hand, because they must set restart before Init or wake the
 * points ahead of it.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Content.Pickups;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.PickUps;
using Themes = Game.GlobalComponent.CollectionPickUpsManager.CollectionTypes;

namespace Game.Tests.Combat.Pickups;

public sealed class CollectionTests : EngineTest
{
    private readonly PickupWorld world;
    private readonly SceneObject templates;

    public CollectionTests()
    {
        // Each frame spans one physics step, so frames and physics advance together.
        host.FrameDelta = Time.FixedDeltaTime;
        world = new PickupWorld();
        templates = new SceneObject("CollectionTemplates");
        templates.SetActive(false);
    }

    /// <summary>
    /// The container of the given points (a theme, or null for a lying pistol), in order, switched off as
    /// the city builds them, and its manager, set up before any point is switched on.
    /// </summary>
    private (CollectionPickUpsManager Manager, ObjectRespawner[] Points) Collections(params Themes?[] points)
    {
        var container = new SceneObject("Collections");
        // One template per theme, shared by its points.
        var made = new Dictionary<Themes, SceneObject>();
        var pistol = PickupTemplates.Weapon(templates.Transform, PickupWorld.PistolId, Color.White).SceneObject;
        var list = new ObjectRespawner[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var so = new SceneObject("Point" + i);
            // Switched off before the respawner is added, so that it cannot place anything until
            // SwitchOn, when its prefab and its flag are known.
            so.SetActive(false);
            so.Transform.SetParent(container.Transform, false);
            so.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            var r = so.AddComponent<ObjectRespawner>();
            // A null gives the pistol, a theme seen before gives its stored template, and a new
            // theme makes one and stores it in the same expression. For Faberge, Oskvell, null,
            // Faberge this makes two collectible templates, and point 3 shares that of point 0.
            r.ObjectPrefab = points[i] is { } theme
                ? made.TryGetValue(theme, out var t) ? t : made[theme] = PickupTemplates.Collectible(templates.Transform, theme).SceneObject
                : pistol;
            list[i] = r;
        }
        var manager = new SceneObject("CollectionManager").AddComponent<CollectionPickUpsManager>();
        // Init works through the container's points, so the container has to be complete and
        // assigned before the call.
        manager.collectionsContainer = container;
        manager.Init();
        return (manager, list);
    }

    /// <summary>
    /// A point places its object as it wakes, with no frame needed, unless its flag says taken.
    /// </summary>
    private static void SwitchOn(ObjectRespawner[] points)
    {
        foreach (var p in points) p.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Needs a point that has placed its object; on one that is still off or already taken,
    /// ControlledObject is null and this throws.
    /// </summary>
    private static void Take(ObjectRespawner point) => point.ControlledObject!.GetComponent<PickUp>()!.TakePickUp();

    /// <summary>
    /// Reads the profile and not the manager, so it shows what was really saved. Init must have run
    /// first: it leaves an array there even when nothing was stored before.
    /// </summary>
    private static bool[] Stored() => BaseProfile.ResolveArray<bool>(CollectionPickUpsManager.CollectionsKey)!.Select(b => b).ToArray();

    [Fact]
    public void EachTakenCollectibleShowsItsThemesProgressAndTheLastOfAThemeCompletesItOnce()
    {
        var (manager, points) = Collections(Themes.Faberge, Themes.Oskvell, null, Themes.Faberge);
        var taken = new List<Themes>();
        manager.OnElementTakenEvent += taken.Add;
        SwitchOn(points);
        Assert.All(points, p => Assert.NotNull(p.ControlledObject));
        Assert.Equal(2, manager.totalAmmount[Themes.Faberge]);
        Assert.Equal(1, manager.totalAmmount[Themes.Oskvell]);
        // A theme without points still has an entry, with a total of 0.
        Assert.Equal(0, manager.totalAmmount[Themes.Glimvane]);

        // Taken from the last point to the first, so Oskvell, with a single element, is complete
        // before Faberge.
        Take(points[3]);
        Take(points[2]);
        Take(points[1]);
        Take(points[0]);

        // The pistol shows only its own name: it has a flag like any other point, but belongs to
        // no theme, so it brings no progress line and no money.
        Assert.Equal(new[]
        {
            "You have collected 1 / 2 of Faberge", "2000 money",
            "Pistol",
            "You have collected 1 / 1 of Oskvell", "2000 money",
            "You have collected 2 / 2 of Faberge", "2000 money",
        }, world.FeedLines.Select(l => l.TrimStart('+')));
        Assert.Equal(new[] { Themes.Faberge, Themes.Oskvell, Themes.Faberge }, taken);
        // Only the element that fills a theme raises a quest event: Oskvell at 1 / 1, then Faberge
        // at 2 / 2, and nothing at 1 / 2.
        Assert.Equal(new[] { "collection Oskvell", "collection Faberge" }, world.Quests.Events);
        Assert.Equal(new[] { true, true, true, true }, manager.collectinBools);
        Assert.All(points, p => Assert.True(p.isTaken));

        // Nothing is placed again, however often the points wake.
        foreach (var p in points) p.SceneObject.SetActive(false);
        // A long wait while switched off must not bring anything back, since being taken does not
        // run out with time.
        host.RunSeconds(100f);
        SwitchOn(points);
        Assert.All(points, p => Assert.Null(p.ControlledObject));
        Assert.Equal(2, world.Quests.Events.Count);
    }

    [Fact]
    public void AThemeWithItsOwnShowedNameUsesIt()
    {
        var (_, points) = Collections(Themes.Glimvane);
        // Set on the template while the point is still off, so that the object placed later
        // carries the name. Without one, the line shows the theme's own name, as in the other
        // tests.
        points[0].ObjectPrefab!.GetComponent<CollectionPickup>()!.m_ShowedName = "Glass birds";
        SwitchOn(points);
        Take(points[0]);
        Assert.Contains("+You have collected 1 / 1 of Glass birds", world.FeedLines);
    }

    /// <summary>
    /// These strings are matched by the switch in the test. One that fits no case label runs the
    /// default branch, which is quitting.
    /// </summary>
    public static TheoryData<string> Saves => new() { "pause panel", "exit to menu", "application paused", "application quits" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void TheFlagsAreStoredInPointOrderWhenTheQuestHubSavesAchievements(string when)
    {
        var hud = new SceneObject("Hud").AddComponent<UIGame>();
        var (_, points) = Collections(Themes.Faberge, Themes.Faberge, Themes.Oskvell);
        SwitchOn(points);
        Frames(1);
        Take(points[1]);
        // Taking an element changes only the manager's flags; the profile keeps the old ones until
        // something saves.
        Assert.Equal(new[] { false, false, false }, Stored());

        var hub = GameEventManager.Instance!;
        switch (when)
        {
            case "pause panel": hud.Pause(); break;
            case "exit to menu": hud.ExitInMenu(); break;
            case "application paused":
                // False means the application is coming back, which must not save; only going into
                // the pause does.
                hub.OnApplicationPause(false);
                Assert.Equal(new[] { false, false, false }, Stored());
                hub.OnApplicationPause(true);
                break;
            default: hub.OnApplicationQuit(); break;
        }

        // The second point was taken, so the second flag is set, whatever its theme.
        Assert.Equal(new[] { false, true, false }, Stored());
        GameplayUtils.ResumeGame();
    }

    [Fact]
    public void StoredFlagsComeBackNextTimeTakenElementsStayAwayTheRestAreThere()
    {
        var first = Collections(Themes.Faberge, Themes.Faberge, null);
        SwitchOn(first.Points);
        Take(first.Points[0]);
        Take(first.Points[2]);
        first.Manager.SaveCollections();

        // The next session: the same city again.
        EngineObject.DestroyImmediate(first.Manager.SceneObject);
        // Manager and container go at once, so the next Collections call meets nothing of the
        // first. The profile is all that carries over.
        EngineObject.DestroyImmediate(first.Manager.collectionsContainer!);
        var (manager, points) = Collections(Themes.Faberge, Themes.Faberge, null);
        Assert.Equal(new[] { true, false, true }, manager.collectinBools);
        // The count is rebuilt from the flags: of the two Faberge points one is taken. That is why
        // the next one shows 2 / 2 and completes the theme.
        Assert.Equal(1, manager.countAmmount[Themes.Faberge]);
        SwitchOn(points);
        Assert.Null(points[0].ControlledObject);
        Assert.NotNull(points[1].ControlledObject);
        Assert.Null(points[2].ControlledObject);

        Take(points[1]);
        Assert.Contains("+You have collected 2 / 2 of Faberge", world.FeedLines);
        Assert.Equal(new[] { "collection Faberge" }, world.Quests.Events);
    }

    [Fact]
    public void StoredFlagsOfAnotherCountAreDiscardedWithAWarningAndEveryCollectibleReturns()
    {
        // Two flags for three points: nothing tells which flag belongs to which point, so none of
        // them is used.
        BaseProfile.StoreArray(new[] { true, true }, CollectionPickUpsManager.CollectionsKey);
        var (manager, points) = Collections(Themes.Faberge, Themes.Oskvell, Themes.Glimvane);

        Assert.Equal(new[] { false, false, false }, manager.collectinBools);
        // The fresh flags are already in the profile after Init, without a call to
        // SaveCollections.
        Assert.Equal(new[] { false, false, false }, Stored());
        // The warning names the stored count first, then the number of points.
        Assert.Contains(CollectionPickUpsManager.ResetWarning(2, 3), Problems);
        SwitchOn(points);
        Assert.All(points, p => Assert.NotNull(p.ControlledObject));
    }

    [Fact]
    public void WithRestartSetTheStoredFlagsAreWipedAtStart()
    {
        // The count matches the two points, so only restart can be the reason for the flags being
        // wiped.
        BaseProfile.StoreArray(new[] { true, false }, CollectionPickUpsManager.CollectionsKey);
        var container = new SceneObject("Collections");
        foreach (var theme in new[] { Themes.Faberge, Themes.Faberge })
        {
            var so = new SceneObject("Point");
            so.SetActive(false);
            so.Transform.SetParent(container.Transform, false);
            so.AddComponent<ObjectRespawner>().ObjectPrefab = PickupTemplates.Collectible(templates.Transform, theme).SceneObject;
        }
        var manager = new SceneObject("CollectionManager").AddComponent<CollectionPickUpsManager>();
        // Init reads this, so it has to be set before the call.
        manager.restart = true;
        manager.collectionsContainer = container;
        manager.Init();
        Assert.Equal(new[] { false, false }, manager.collectinBools);
        Assert.Equal(new[] { false, false }, Stored());
        // A wipe that was asked for is not a mismatch and must not give the warning about
        // discarded flags.
        Assert.DoesNotContain(Problems, p => p.StartsWith("Collections", StringComparison.Ordinal));
    }

    [Fact]
    public void AnElementPlacedBeforeTheFlagsWereKnownGoesAwayWhenItsFlagSaysTaken()
    {
        BaseProfile.StoreArray(new[] { true, false }, CollectionPickUpsManager.CollectionsKey);
        var container = new SceneObject("Collections");
        var points = new List<ObjectRespawner>();
        for (int i = 0; i < 2; i++)
        {
            var so = new SceneObject("Point" + i);
            so.Transform.SetParent(container.Transform, false);
            var r = so.AddComponent<ObjectRespawner>();
            r.ObjectPrefab = PickupTemplates.Collectible(templates.Transform, Themes.Faberge).SceneObject;
            // The respawner was added to an active object before it had a prefab. Switching it off
            // and on wakes it again, now with something to place.
            so.SetActive(false);
            so.SetActive(true);
            points.Add(r);
        }
        Assert.All(points, p => Assert.NotNull(p.ControlledObject));
        // Kept here because the point lets go of its object during Init, and the test still has to
        // see what became of it.
        var early = points[0].ControlledObject!;

        var manager = new SceneObject("CollectionManager").AddComponent<CollectionPickUpsManager>();
        manager.collectionsContainer = container;
        manager.Init();

        // Init takes back what was placed too early: the object is switched off and its point
        // emptied, while the point whose flag is false keeps its own.
        Assert.False(early.ActiveInHierarchy);
        Assert.Null(points[0].ControlledObject);
        Assert.NotNull(points[1].ControlledObject);
        Assert.True(points[1].ControlledObject!.ActiveInHierarchy);
    }
}
