using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using Game.Character.Rigs;
using Game.Content.Pickups;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.PickUps;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat.Pickups;

/// <summary>
/// The scene services pickups live among: the pool, the sector grid around a viewer at the origin, the
/// pickup registry with the game's templates, the HUD feed, the wallet and the hero (unhurt, standing far
/// off so its reach touches nothing by itself).
/// </summary>
public sealed class PickupWorld
{
    public readonly PoolManager Pool;
    public readonly SectorManager Grid;
    public readonly SceneObject Viewer;
    public readonly PickUpManager Pickups;
    public readonly InGameLogManager Feed;
    public readonly PlayerInfoManager Wallet;
    public readonly Game.Character.Player Hero;
    public readonly ItemsManager Items;
    public readonly ShopManager Shop;
    public readonly AmmoManager Ammo;
    public readonly Heard Quests = new();

    /// <summary>A pistol of the catalogue, firing <see cref="PistolAmmo"/>, and that ammunition's item.</summary>
    public const int PistolId = 1008, PistolAmmoId = 5000, HatId = 7000;
    public const AmmoTypes PistolAmmo = AmmoTypes.mm9;
    public const int AmmoStack = 30;

    public PickupWorld()
    {
        LayerKeys.RegisterWithEngine();
        Viewer = new SceneObject("Viewer");
        Viewer.Transform.Position = new Vector3(0, 2, 0);
        Grid = new SceneObject("Sectors").AddComponent<SectorManager>();
        Grid.SetDynamicWorldCenter(Viewer.Transform);
        Pool = new SceneObject("Pool").AddComponent<PoolManager>();
        Pickups = Templates();
        Feed = InGameLogBuilder.Create(UiFactory.CreateCanvas("Hud").Transform);
        Wallet = new SceneObject("Wallet").AddComponent<PlayerInfoManager>();
        Ammo = new SceneObject("Ammo").AddComponent<AmmoManager>();
        Items = new SceneObject("Items").AddComponent<ItemsManager>();
        var pistol = HeroArsenal.Item<GameItemWeapon>(Items, PistolId, "Pistol");
        pistol.Weapon = new SceneObject("PistolWeapon").AddComponent<RangedWeapon>();
        pistol.Weapon.AmmoType = PistolAmmo;
        var rounds = HeroArsenal.Item<GameItemAmmo>(Items, PistolAmmoId, "9mm");
        rounds.AmmoType = PistolAmmo;
        rounds.ShopVariables.PerStackAmount = AmmoStack;
        rounds.ShopVariables.MaxAmount = 0;
        HeroArsenal.Item<GameItem>(Items, HatId, "Hat");
        Shop = new SceneObject("Shop").AddComponent<ShopManager>();
        new SceneObject("Quests").AddComponent<GameEventManager>().AddEventReceiver(Quests);
        var players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        Hero = HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 60f), Quaternion.Identity);
        Hero.Remote = true;
        players.Player = Hero;
    }

    /// <summary>A registry holding the game's drop templates.</summary>
    public static PickUpManager Templates()
    {
        var holder = new SceneObject("PickupTemplates");
        holder.SetActive(false);
        var manager = new SceneObject("PickUpManager").AddComponent<PickUpManager>();
        PickupTemplates.Fit(manager, PickupTemplates.BuildDropTemplates(holder.Transform));
        return manager;
    }

    /// <summary>A short name of a pickup's kind.</summary>
    public static string KindOf(PickUp p) => p switch
    {
        MoneyPickup => "Money",
        BulletsPickup b => "Bullets " + b.BulletType,
        HealthPickup h => "HealthPack",
        EnergyPickup => "Energy",
        _ => p.GetType().Name,
    };

    /// <summary>A pooled copy of the template lying at the point, as a respawn point places it.</summary>
    public T Place<T>(T template, Vector3 at) where T : PickUp => Pool.GetFromPool(template, at, Quaternion.Identity);

    /// <summary>The reserve of the pistol's ammunition.</summary>
    public int Rounds => Ammo.GetContainer(PistolAmmo)?.ammoCount ?? -1;

    /// <summary>What the quest hub passed on.</summary>
    public sealed class Heard : IEvent
    {
        public readonly List<string> Events = new();

        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

        public void PickedQwestItemEvent(Vector3 position, QwestPickupType pickupType, BaseTask? relatedTask) =>
            Events.Add($"item {pickupType} at {position} for {relatedTask?.TaskText}");

        public void PickUpCollectionEvent(string collectionName) => Events.Add("collection " + collectionName);
    }

    /// <summary>Every line the feed holds, queued or shown, oldest first.</summary>
    public IEnumerable<string> FeedLines => Feed.Shown.Concat(Feed.Queued).Select(t => t.Value);
}
