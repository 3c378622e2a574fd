/*
 * Takes pickups of the different kinds by direct call and checks the feed line, the hero's gain
 * and whether the pickup leaves the scene. The main test is table driven: a row builds a template,
 * prepares the world, and names the lines and the state expected afterwards. Two further tests
 * cover the report for an id that is no weapon and the range of cash payments. PickupWorld
 * supplies the pool, wallet, shop and hero they share.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Content.Pickups;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.PickUps;

namespace Game.Tests.Combat.Pickups;

public sealed class PickUpKindsTests : EngineTest
{
    private static readonly Vector3 At = new(3f, 0f, 4f);

    /// <summary>A kind taken by the hero: what the feed shows and what the hero gains.</summary>
    public sealed record Kind(string Name, Func<Transform, PickUp> Make, Action<PickupWorld> Before, string[] Lines, Action<PickupWorld, int> After, bool Taken = true)
    {
        /// <summary>
        /// The test runner shows this text for the row, so a failure names the kind.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Action<PickupWorld> Nothing = _ => { };

    /// <summary>
    /// The feed shows the nominal gain while the hero's value stops at its maximum: a large pack at
    /// 90 shows +80HP yet ends at 100, and energy at 80 shows +35 yet ends at 100 rather than 115.
    /// An untouched pistol reserve is one stack of 30, so bullets bring it to 30 + 15 = 45. Rows
    /// with Taken false expect no line and a pickup that stays in place.
    /// </summary>
    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("bullets", t => PickupTemplates.Bullets(t, PickupWorld.PistolAmmo), Nothing, new[] { "mm9 ammo" },
            (w, _) => Assert.Equal(PickupWorld.AmmoStack + PickupWorld.AmmoStack / 2, w.Rounds)),
        new Kind("large pack at 90 of 100", t => PickupTemplates.Health(t, HealthPackType.Large), w => w.Hero.Health.Set(90f), new[] { "+80HP" },
            (w, _) => Assert.Equal(100f, w.Hero.Health.Current)),
        new Kind("small pack at 50", t => PickupTemplates.Health(t, HealthPackType.Small), w => w.Hero.Health.Set(50f), new[] { "+20HP" },
            (w, _) => Assert.Equal(70f, w.Hero.Health.Current)),
        new Kind("medium pack at full health", t => PickupTemplates.Health(t, HealthPackType.Medium), Nothing, Array.Empty<string>(),
            (w, _) => Assert.Equal(100f, w.Hero.Health.Current), Taken: false),
        new Kind("energy at 50", PickupTemplates.Energy, w => w.Hero.stats.stamina.Set(50f), new[] { "+35 enegry" },
            (w, _) => Assert.Equal(85f, w.Hero.stats.stamina.Current)),
        new Kind("energy at 80", PickupTemplates.Energy, w => w.Hero.stats.stamina.Set(80f), new[] { "+35 enegry" },
            (w, _) => Assert.Equal(100f, w.Hero.stats.stamina.Current)),
        new Kind("collectible", t => PickupTemplates.Collectible(t, CollectionPickUpsManager.CollectionTypes.Glimvane), Nothing, new[] { "2000 money" },
            (w, paid) => Assert.Equal(CollectionPickup.Reward, paid)),
        new Kind("new weapon", t => PickupTemplates.Weapon(t, PickupWorld.PistolId, Color.White), Nothing, new[] { "Pistol" },
            (w, _) =>
            {
                Assert.True(w.Shop.BoughtAlredy(PickupWorld.PistolId));
                // A new pistol leaves the reserve at one stack of 30; taken when already owned, as
                // in the next row, it brings the reserve to 60.
                Assert.Equal(PickupWorld.AmmoStack, w.Rounds);
            }),
        new Kind("owned weapon", t => PickupTemplates.Weapon(t, PickupWorld.PistolId, Color.White), w => w.Shop.Give(w.Items.GetItem(PickupWorld.PistolId), false), new[] { "Pistol" },
            (w, _) => Assert.Equal(2 * PickupWorld.AmmoStack, w.Rounds)),
        new Kind("weapon of an id that is no weapon", t => PickupTemplates.Weapon(t, PickupWorld.HatId, Color.White), Nothing, Array.Empty<string>(),
            (w, _) =>
            {
                Assert.False(w.Shop.BoughtAlredy(PickupWorld.HatId));
                Assert.Equal(PickupWorld.AmmoStack, w.Rounds);
            }, Taken: false),
        new Kind("quest item", t =>
            {
                var q = new SceneObject("Phone").AddComponent<QuestPickUp>();
                // This row ignores the inactive holder the other templates hang under, so it has
                // to switch its own object off.
                q.SceneObject.SetActive(false);
                q.type = QwestPickupType.Phone;
                q.RelatedTask = new BaseTask { TaskText = "Find the phone" };
                return q;
            }, Nothing, new[] { "Phone" },
            (w, _) => Assert.Equal(new[] { $"item Phone at {At} for Find the phone" }, w.Quests.Events)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindGivesItsEffectAndFeedLineThenGoesBackOrStaysWhenItCannotServe(Kind kind)
    {
        var world = new PickupWorld();
        var holder = new SceneObject("Templates");
        // Under an inactive holder the templates stay out of play, and just the placed copy can be
        // taken.
        holder.SetActive(false);
        var pickup = world.Place(kind.Make(holder.Transform), At);
        kind.Before(world);
        // Read after the row's preparation, so that whatever it did to the wallet is not counted
        // as the pickup's payment.
        int money = PlayerInfoManager.Money;

        pickup.TakePickUp();

        Assert.Equal(kind.Lines, world.FeedLines);
        Assert.Equal(kind.Taken, world.Pickups.PickupWasTaked(pickup));
        Assert.Equal(!kind.Taken, pickup.SceneObject.ActiveInHierarchy);
        kind.After(world, PlayerInfoManager.Money - money);
        // A refused pickup may report a problem, as the weapon with the hat's id does, so a clean
        // report is asked of taken kinds alone.
        if (kind.Taken) Assert.Empty(Problems.Where(p => p.Contains("item")));
    }

    [Fact]
    public void AWeaponPickupOfAnIdThatIsNoWeaponNamesTheId()
    {
        var world = new PickupWorld();
        var pickup = world.Place(PickupTemplates.Weapon(world.Pool.Transform, PickupWorld.HatId, Color.White), At);
        pickup.TakePickUp();
        Assert.Contains(WeaponPickup.NotAWeaponMessage(PickupWorld.HatId), Problems);
        // The check above compares with the message builder itself; this one makes sure the built
        // text really contains the id.
        Assert.Contains(PickupWorld.HatId.ToString(), WeaponPickup.NotAWeaponMessage(PickupWorld.HatId));
    }

    [Fact]
    public void CashPaysFrom160To240BothIncludedWithTheVipBonus()
    {
        var world = new PickupWorld();
        world.Feed.StartedShowTime = 0f;
        // From 160 to 240 there are 81 amounts, so 1000 draws give each about 12 chances to
        // appear, and the seed keeps the outcome the same in each run.
        Rand.Seed(11);
        var template = PickupTemplates.Money(world.Pool.Transform);
        var paid = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int before = PlayerInfoManager.Money;
            world.Place(template, At).TakePickUp();
            int gain = PlayerInfoManager.Money - before;
            paid.Add(gain);
            // At the starting VIP level the wallet gains exactly what the feed shows, which is why
            // the level is raised after this loop and not before.
            Assert.Equal(gain + " money", world.FeedLines.Last());
            // The feed shows the line, keeping the queue short.
            Frames(1);
        }
        Assert.Equal(160, paid.Min());
        Assert.Equal(240, paid.Max());

        // At VIP level 2 the wallet adds 20 % to what the feed shows.
        PlayerInfoManager.VipLevel = 2;
        int was = PlayerInfoManager.Money;
        world.Place(template, At).TakePickUp();
        int shown = int.Parse(world.FeedLines.Last().Split(' ')[0]);
        // The fraction is cut off, not rounded: a shown 200 pays 240, and a shown 203 makes 243.6
        // and pays 243.
        Assert.Equal((int)(shown * 1.2), PlayerInfoManager.Money - was);
    }
}
