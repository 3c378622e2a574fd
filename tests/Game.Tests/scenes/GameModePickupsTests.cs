/*
 * Checks pickups from the moment they appear to what they give the hero: cash, a health pack and
 * the city's collectibles. Drops come from a staged kill, the pickup manager or the debug action,
 * and the tests then take the newest entry of DropedPickups, so it has to be read before anything
 * else drops. A pickup counts as taken once its object is inactive, while the gain is read from
 * the wallet, the health or the message feed. LoadGameMode has to run first, since the helpers
 * rely on managers of the running scene.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Character;
using Game.DebugTools;
using Game.GlobalComponent;
using Game.PickUps;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s pickups end to end: what the dead drop pays the hero, and collectibles stay collected.</summary>
public sealed class GameModePickupsTests : EngineTest
{
    private Game.Character.Player LoadGameMode()
    {
        // Fixes a frame at 0.02 s, so the frame counts below are times: 60 frames are 1.2 s.
        host.FrameDelta = 0.02f;
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        return PlayerManager.instance!.Player!;
    }

    /// <summary>A person of the city killed where its drop lands at the given point (it drops to its right).</summary>
    private static void KillSoItDropsAt(Vector3 at)
    {
        var template = GameMode.Instance!.npcPrefabs[0];
        // With no rotation the person's right is +X, so standing one unit toward -X puts the drop
        // on the requested point.
        var person = PoolManager.Instance.GetFromPool(template, at - Vector3.UnitX, Quaternion.Identity).GetComponent<HitEntity>()!;
        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;
        person.OnHit(DamageType.Bullet, thug, 10000f, person.Transform.Position, Vector3.UnitZ);
        // Without a death there would be no new drop, and a caller reading the last entry would
        // get an older pickup or none.
        Assert.True(person.Dead);
    }

    /// <summary>
    /// Joins the lines on screen with those still waiting, so a check does not depend on how far
    /// the feed has got; it is read afresh at each use.
    /// </summary>
    private static IEnumerable<string> Feed => InGameLogManager.Instance.Shown.Concat(InGameLogManager.Instance.Queued).Select(t => t.Value);

    [Fact]
    public void TheDeadDropSpinningCashThatPaysTheHeroWithAFeedLine()
    {
        var hero = LoadGameMode();
        // Eight units ahead is beyond the hero's reach, so this cash must still lie there after
        // the second drop has been taken.
        var away = hero.Transform.Position + hero.Transform.Forward * 8f;
        KillSoItDropsAt(away);
        var cash = Assert.IsType<MoneyPickup>(PickUpManager.Instance.DropedPickups[^1]);
        var turned = cash.RotateCenter!.Transform.Rotation;
        Frames(10);
        Assert.True(cash.SceneObject.ActiveInHierarchy);
        Assert.NotEqual(turned, cash.RotateCenter.Transform.Rotation);

        // Read before the second kill, so the difference afterwards is what that one pickup paid.
        int money = PlayerInfoManager.Money;
        KillSoItDropsAt(hero.Transform.Position);
        var paying = PickUpManager.Instance.DropedPickups[^1];
        Frames(5);

        int paid = PlayerInfoManager.Money - money;
        Assert.False(paying.SceneObject.ActiveInHierarchy);
        Assert.InRange(paid, PickUpManager.MinMoney, PickUpManager.MaxMoney);
        // Gives the line time to leave the queue, as the next check looks only at what is shown.
        Frames(60);
        Assert.Contains(paid + " money", InGameLogManager.Instance.Shown.Select(t => t.Value));
        Assert.True(cash.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheHeroGoingOverCashAheadTakesIt()
    {
        var hero = LoadGameMode();
        var ahead = hero.Transform.Forward;
        PickUpManager.Instance.GenerateMoneyOnPoint(hero.Transform.Position + ahead * 4f);
        var cash = PickUpManager.Instance.DropedPickups[^1];
        int money = PlayerInfoManager.Money;
        Frames(5);
        Assert.True(cash.SceneObject.ActiveInHierarchy);

        var body = hero.GetComponent<Engine.Physics.Rigidbody>()!;
        // Each frame moves the body 0.08 units, 4 units a second; 60 frames cover 4.8, enough to
        // pass the cash 4 units ahead. The loop ends early once it is taken.
        for (int i = 0; i < 60 && cash.SceneObject.ActiveInHierarchy; i++)
        {
            body.MovePosition(body.Position + ahead * 0.08f);
            Frames(1);
        }

        Assert.False(cash.SceneObject.ActiveInHierarchy);
        Assert.InRange(PlayerInfoManager.Money - money, PickUpManager.MinMoney, PickUpManager.MaxMoney);
    }

    [Fact]
    public void TheDebugPanelsCashAidDropsCashAheadOfTheHero()
    {
        var hero = LoadGameMode();
        var aid = DebugPanel.Actions.Single(a => a.Binding == DebugDropCash.Binding);
        Assert.Equal(KeyCode.F10, aid.Key);

        aid.Run();

        // Single also proves that nothing else had dropped since the scene was loaded.
        var cash = Assert.IsType<MoneyPickup>(Assert.Single(PickUpManager.Instance.DropedPickups));
        Assert.True(Vector3.Distance(hero.Transform.Position + hero.Transform.Forward * DebugDropCash.Ahead, cash.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AHeroDownToAQuarterGetsAHealthPackFromTheDeadAndIsHealedByIt()
    {
        var hero = LoadGameMode();
        // A fifth of full health lies below the quarter at which the dead leave a health pack; the
        // cash tests leave the hero's health alone.
        hero.Health.Set(hero.Health.Max * 0.2f);
        KillSoItDropsAt(hero.Transform.Position);
        var pack = Assert.IsType<HealthPickup>(PickUpManager.Instance.DropedPickups[^1]);
        Frames(5);

        Assert.False(pack.SceneObject.ActiveInHierarchy);
        float share = HealthPickup.healthPacksValue[pack.HealthPackType];
        // The hero's own regeneration adds a little over the frames.
        float healed = hero.Health.Max * 0.2f + (int)(share * hero.Health.Max);
        // The cast drops any fraction of the pack's gain. With a Max of 100 and a share of 0.25,
        // 20 + 25 gives an accepted range of 45 to 46.
        Assert.InRange(hero.Health.Current, healed, healed + 1f);
        Assert.Contains($"+{(int)(share * 100f)}HP", Feed);
    }

    [Fact]
    public void TheCityHoldsEveryCollectionThemeAndATakenCollectibleStaysTakenAfterARestart()
    {
        LoadGameMode();
        var collections = CollectionPickUpsManager.Instance!;
        Assert.True(collections.initialized);
        Assert.All(Enum.GetValues<CollectionPickUpsManager.CollectionTypes>(), t => Assert.True(collections.totalAmmount[t] > 0, t + " has no element"));
        var weapons = collections.collectionRespauners.Count(p => p.ObjectPrefab!.GetComponent<WeaponPickup>() is not null);
        Assert.InRange(weapons, 1, 10);
        Assert.All(collections.collectionRespauners, p => Assert.Equal(RespawnedObjectType.CollectionItem, p.ObjectType));

        // The index is kept because it must name the same point after the reload, which relies on
        // the array being in the same order. Prefabs without a CollectionPickup, such as weapons,
        // yield null and do not match.
        int index = Array.FindIndex(collections.collectionRespauners,
            p => p.ObjectPrefab!.GetComponent<CollectionPickup>()?.CollectionType == CollectionPickUpsManager.CollectionTypes.Faberge);
        var point = collections.collectionRespauners[index];
        // Woken as its sector would.
        point.SceneObject.SetActive(false);
        point.SceneObject.SetActive(true);
        point.ControlledObject!.GetComponent<PickUp>()!.TakePickUp();
        Assert.Contains($"+You have collected 1 / {collections.totalAmmount[CollectionPickUpsManager.CollectionTypes.Faberge]} of Faberge", Feed);

        UIGame.Instance!.Pause();
        UIGame.Instance.Resume();
        GameplayUtils.ResumeGame();

        LoadGameMode();
        var again = CollectionPickUpsManager.Instance!;
        // A new manager proves the flag and the count below were restored from stored progress,
        // not left over in the old object.
        Assert.NotSame(collections, again);
        Assert.True(again.collectinBools[index]);
        Assert.Equal(1, again.countAmmount[CollectionPickUpsManager.CollectionTypes.Faberge]);
        var samePoint = again.collectionRespauners[index];
        // The same off-and-on that produced the collectible before must now leave the point empty.
        samePoint.SceneObject.SetActive(false);
        samePoint.SceneObject.SetActive(true);
        Assert.Null(samePoint.ControlledObject);
    }
}
