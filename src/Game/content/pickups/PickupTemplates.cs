using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Weapons;
using Game.World;

namespace Game.Content.Pickups;

/// <summary>
/// The pickups of the city, built as inactive templates: cash (what the dead drop and the cash points
/// place), a box of each kind of ammunition, the three health packs, an energy pack, one collectible per
/// theme and a few weapons lying about. Each is a trigger the hero's reach or the player's car takes, with
/// a spinning look above it.
/// </summary>
public static class PickupTemplates
{
    /// <summary>Reach of a pickup's trigger.</summary>
    public const float TriggerRadius = 0.6f;

    /// <summary>Height of the spinning look above the pickup's foot.</summary>
    public const float SpinHeight = 0.4f;

    /// <summary>The names the collection message shows for each theme.</summary>
    public static readonly IReadOnlyDictionary<CollectionPickUpsManager.CollectionTypes, string> ShowedNames =
        new Dictionary<CollectionPickUpsManager.CollectionTypes, string>
        {
            [CollectionPickUpsManager.CollectionTypes.Faberge] = "Faberge",
            [CollectionPickUpsManager.CollectionTypes.Oskvell] = "Oskvell",
            [CollectionPickUpsManager.CollectionTypes.Glimvane] = "Glimvane",
        };

    /// <summary>Weapons lying in the world: the catalogue's item id and its colour.</summary>
    public static readonly (int ItemId, Color Color)[] WorldWeapons =
    {
        (1002, new Color(0.65f, 0.45f, 0.25f)), // the bat
        (1008, new Color(0.2f, 0.2f, 0.22f)),   // the pistol
        (1014, new Color(0.35f, 0.25f, 0.15f)), // the shotgun
        (1011, new Color(0.3f, 0.28f, 0.2f)),   // the rifle
    };

    /// <summary>The dropped kinds in the order the manager registers them: cash, each ammunition, health Small to Large, energy.</summary>
    public static PickUp[] BuildDropTemplates(Transform parent)
    {
        var list = new List<PickUp> { Money(parent) };
        foreach (var ammo in Enum.GetValues<AmmoTypes>())
            if (ammo != AmmoTypes.None) list.Add(Bullets(parent, ammo));
        list.Add(Health(parent, HealthPackType.Small));
        list.Add(Health(parent, HealthPackType.Medium));
        list.Add(Health(parent, HealthPackType.Large));
        list.Add(Energy(parent));
        return list.ToArray();
    }

    public static MoneyPickup Money(Transform parent) =>
        Make<MoneyPickup>("Pickup_Money", parent, PrimitiveType.Cube, new Vector3(0.6f, 0.35f, 0.6f), new Color(0.2f, 0.8f, 0.3f));

    public static BulletsPickup Bullets(Transform parent, AmmoTypes ammo)
    {
        var p = Make<BulletsPickup>("Pickup_Bullets_" + ammo, parent, PrimitiveType.Cube, new Vector3(0.5f, 0.3f, 0.35f), new Color(0.75f, 0.6f, 0.2f));
        p.BulletType = ammo;
        return p;
    }

    public static HealthPickup Health(Transform parent, HealthPackType size)
    {
        float s = size switch { HealthPackType.Small => 0.35f, HealthPackType.Medium => 0.45f, _ => 0.55f };
        var p = Make<HealthPickup>("Pickup_Health_" + size, parent, PrimitiveType.Cube, new Vector3(s, s, s), new Color(0.95f, 0.95f, 0.95f));
        // A red cross on the white box.
        var cross = CityPrefabs.Visual(p.RotateCenter!, PrimitiveType.Cube, Vector3.Zero, new Vector3(1.02f, 0.3f, 1.02f), new Material(new Color(0.9f, 0.1f, 0.1f), "HealthCross"));
        cross.Name = "Cross";
        p.HealthPackType = size;
        return p;
    }

    public static EnergyPickup Energy(Transform parent) =>
        Make<EnergyPickup>("Pickup_Energy", parent, PrimitiveType.Cylinder, new Vector3(0.3f, 0.35f, 0.3f), new Color(0.95f, 0.45f, 0.95f));

    /// <summary>A collectible of the theme, showing the theme's name in its message.</summary>
    public static CollectionPickup Collectible(Transform parent, CollectionPickUpsManager.CollectionTypes theme)
    {
        var (type, size, color) = theme switch
        {
            CollectionPickUpsManager.CollectionTypes.Faberge => (PrimitiveType.Sphere, new Vector3(0.6f, 0.8f, 0.6f), new Color(1f, 0.82f, 0.25f)),
            CollectionPickUpsManager.CollectionTypes.Oskvell => (PrimitiveType.Cube, new Vector3(0.5f, 0.5f, 0.5f), new Color(0.35f, 0.8f, 1f)),
            _ => (PrimitiveType.Cylinder, new Vector3(0.3f, 0.45f, 0.3f), new Color(0.6f, 1f, 0.45f)),
        };
        var p = Make<CollectionPickup>("Collectible_" + theme, parent, type, size, color);
        p.RotateCenter!.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = color * 0.35f;
        p.CollectionType = theme;
        p.m_ShowedName = ShowedNames[theme];
        p.collectionPickupSound = Chime("Collectible", 880f);
        return p;
    }

    public static WeaponPickup Weapon(Transform parent, int itemId, Color color)
    {
        var p = Make<WeaponPickup>("Pickup_Weapon_" + itemId, parent, PrimitiveType.Cube, new Vector3(0.12f, 0.18f, 0.8f), color);
        p.GameItemWeaponId = itemId;
        return p;
    }

    /// <summary>Gives the manager its templates and its short synthesised sounds.</summary>
    public static void Fit(PickUpManager manager, PickUp[] templates)
    {
        manager.Pickups = templates;
        manager.MoneyPickupSound = Chime("PickupMoney", 1046f);
        manager.BulletsPickupSound = Chime("PickupBullets", 330f);
        manager.HealthPackPickupSound = Chime("PickupHealth", 660f);
        manager.QuestItemPickupSound = Chime("PickupQuestItem", 784f);
        manager.WeaponItemPickupSound = Chime("PickupWeapon", 262f);
        manager.CollectionItemPickupSound = Chime("PickupCollection", 1318f);
        manager.RegisterTemplates();
    }

    private static AudioClip Chime(string name, float hz) => AudioClip.Tone(name, hz, 0.12f, 0.35f, Waveform.Triangle);

    private static T Make<T>(string name, Transform parent, PrimitiveType look, Vector3 size, Color color) where T : PickUp, new()
    {
        var t = new SceneObject(name);
        t.SetActive(false);
        t.Transform.SetParent(parent, false);
        var trigger = t.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, SpinHeight, 0f);
        trigger.IsTrigger = true;
        var p = t.AddComponent<T>();
        p.RotateCenter = CityPrefabs.Visual(t, look, new Vector3(0f, SpinHeight, 0f), size, new Material(color, name));
        CullableRenderer.AddTo(t, 0.6f, 120f);
        return p;
    }
}
