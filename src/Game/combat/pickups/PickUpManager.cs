using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.PickUps;

/// <summary>
/// The scene's registry of pickup templates. Dying bodies ask it to drop money, ammunition, energy and
/// health packs; it keeps at most <see cref="MaxPlacedPickups"/> dropped pickups alive, plays the pickup
/// sounds and remembers which pickups were taken, which the respawn points ask.
/// </summary>
public class PickUpManager : Behaviour
{
    public enum PickupType
    {
        Money = 0,
        Bullets = 1,
        HealthPack = 2,
        QuestItem = 3,
        EnegryPack = 4,
        Weapon = 5,
        Collection = 6,
    }

    public const int MaxPlacedPickups = 20;

    public const string MoneyNotAssignedMessage = "Pickup Money not assigned!";
    public const string EnergyNotAssignedMessage = "Energy prefab not assigned!";

    public static int MinMoney = 160;
    public static int MaxMoney = 240;

    private static PickUpManager? instance;

    static PickUpManager() => RuntimeResetHooks.Register(() =>
    {
        instance = null;
        MinMoney = 160;
        MaxMoney = 240;
    });

    /// <summary>The templates, sorted by kind when the manager wakes.</summary>
    public PickUp[] Pickups = Array.Empty<PickUp>();

    public AudioClip? MoneyPickupSound;
    public AudioClip? BulletsPickupSound;
    public AudioClip? HealthPackPickupSound;
    public AudioClip? QuestItemPickupSound;
    public AudioClip? WeaponItemPickupSound;
    public AudioClip? CollectionItemPickupSound;

    private readonly List<MoneyPickup> moneyPickupPrefabs = new();
    private readonly List<BulletsPickup> bulletsPickupPrefabs = new();
    private readonly List<HealthPickup> healthPackPrefabs = new();
    private readonly List<EnergyPickup> energyPackPrefabs = new();
    private readonly List<WeaponPickup> weaponPackPrefabs = new();
    private readonly List<CollectionPickup> CollectionPackPrefabs = new();

    private readonly List<PickUp> dropedPickup = new();
    private readonly HashSet<PickUp> takedPickup = new(ReferenceEqualityComparer.Instance);
    private bool registered;

    /// <summary>The registered manager; when none is registered a bare one (with no templates) is made.</summary>
    public static PickUpManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PickUpManager>();
            if (instance == null) instance = new SceneObject("PickUpManager").AddComponent<PickUpManager>();
            return instance;
        }
    }

    /// <summary>Dropped pickups alive, oldest first.</summary>
    public IReadOnlyList<PickUp> DropedPickups => dropedPickup;

    public override void Awake()
    {
        if (instance == null) instance = this;
        RegisterTemplates();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Sorts <see cref="Pickups"/> by kind, in their order. Runs when the manager wakes; a manager given its
    /// templates after that (a scene built by code) runs it then, once.
    /// </summary>
    public void RegisterTemplates()
    {
        if (registered || Pickups.Length == 0) return;
        registered = true;
        foreach (var p in Pickups)
        {
            switch (p)
            {
                case BulletsPickup b: bulletsPickupPrefabs.Add(b); break;
                case HealthPickup h: healthPackPrefabs.Add(h); break;
                case MoneyPickup m: moneyPickupPrefabs.Add(m); break;
                case EnergyPickup e: energyPackPrefabs.Add(e); break;
                case WeaponPickup w: weaponPackPrefabs.Add(w); break;
                case CollectionPickup c: CollectionPackPrefabs.Add(c); break;
            }
        }
    }

    public void GenerateMoneyOnPoint(Vector3 position)
    {
        if (moneyPickupPrefabs.Count == 0) { NotAssigned(MoneyNotAssignedMessage); return; }
        PlacePickupPrefab(moneyPickupPrefabs[0], position);
    }

    public void GenerateBulletsOnPoint(Vector3 position, AmmoTypes bulletsType)
    {
        foreach (var t in bulletsPickupPrefabs)
        {
            if (t.BulletType != bulletsType) continue;
            PlacePickupPrefab(t, position);
            return;
        }
        NotAssigned("Pickup bullets for weapon " + bulletsType + " not assigned!");
    }

    public void GenerateEnergyOnPoint(Vector3 position)
    {
        if (energyPackPrefabs.Count == 0) { NotAssigned(EnergyNotAssignedMessage); return; }
        PlacePickupPrefab(energyPackPrefabs[^1], position);
    }

    /// <summary>A random size is drawn uniformly from the three real ones.</summary>
    public void GenerateHealthPackOnPoint(Vector3 position, HealthPackType healthPackType)
    {
        if (healthPackType == HealthPackType.Random)
            healthPackType = (HealthPackType)Rand.Range((int)HealthPackType.Small, (int)HealthPackType.Large + 1);
        foreach (var t in healthPackPrefabs)
        {
            if (t.HealthPackType != healthPackType) continue;
            PlacePickupPrefab(t, position);
            return;
        }
        NotAssigned("Pickup for Helathpack type of " + healthPackType + " not assigned!");
    }

    // Reported, not thrown: a drop is asked for from inside a death, which must still finish.
    private static void NotAssigned(string message) => Debug.LogError(message);

    public PickUp PlacePickupPrefab(PickUp template, Vector3 position)
    {
        var copy = PoolManager.Instance.GetFromPool(template, position, Quaternion.Identity);
        copy.Transform.EulerAngles = Vector3.Zero;
        RegisterPickup(copy);
        return copy;
    }

    public void RegisterPickup(PickUp pickup)
    {
        ControllPickupsCount();
        dropedPickup.Add(pickup);
        takedPickup.Remove(pickup);
    }

    /// <summary>At the cap the oldest dropped pickup goes, counted as taken.</summary>
    public void ControllPickupsCount()
    {
        if (dropedPickup.Count < MaxPlacedPickups) return;
        var oldest = dropedPickup[0];
        dropedPickup.RemoveAt(0);
        takedPickup.Add(oldest);
        oldest.ReturnPickup();
    }

    public void OnTakedPickup(PickUp pickup)
    {
        PickupSound(pickup);
        takedPickup.Add(pickup);
        dropedPickup.Remove(pickup);
    }

    public void PickupSound(PickUp pickup)
    {
        var clip = pickup switch
        {
            MoneyPickup => MoneyPickupSound,
            BulletsPickup => BulletsPickupSound,
            HealthPickup => HealthPackPickupSound,
            QuestPickUp => QuestItemPickupSound,
            CollectionPickup => CollectionItemPickupSound,
            _ => null,
        };
        if (clip != null) PointSoundManager.Instance?.PlaySoundAtPoint(pickup.Transform.Position, clip, 1f);
    }

    public bool PickupWasTaked(PickUp? pickup) => pickup is not null && takedPickup.Contains(pickup);

    /// <summary>A copy going back to the pool is no longer a dropped pickup alive, whatever sent it back.</summary>
    internal static void Forget(PickUp pickup) => instance?.dropedPickup.Remove(pickup);
}
