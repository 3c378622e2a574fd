using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using Game.Character.Rigs;
using Game.Content.Pickups;
using Game.GlobalComponent;
using Game.PickUps;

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

    /// <summary>Every line the feed holds, queued or shown, oldest first.</summary>
    public IEnumerable<string> FeedLines => Feed.Shown.Concat(Feed.Queued).Select(t => t.Value);
}
