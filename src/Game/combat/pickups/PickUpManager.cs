using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Weapons;

namespace Game.PickUps;

/// <summary>
/// The scene's registry of pickups; remembers which were taken, which the respawn points ask. Dying
/// bodies ask it to drop money, ammunition and health packs; until the city has pickup templates of
/// those kinds a drop is noted (the last <see cref="MaxPlacedPickups"/>) and logged, and nothing appears.
/// </summary>
public class PickUpManager : Behaviour
{
    public const int MaxPlacedPickups = 20;

    /// <summary>A drop that was asked for: its kind ("Money", an ammunition or a health pack size) and where.</summary>
    public readonly record struct DropRequest(string Kind, Vector3 Position);

    private static PickUpManager? instance;

    static PickUpManager() => RuntimeResetHooks.Register(() => instance = null);

    private readonly HashSet<PickUp> takedPickup = new(ReferenceEqualityComparer.Instance);
    private readonly List<DropRequest> requestedDrops = new();

    /// <summary>The drops asked for, oldest first.</summary>
    public IReadOnlyList<DropRequest> RequestedDrops => requestedDrops;

    /// <summary>The registered manager; when none is registered a bare one is made.</summary>
    public static PickUpManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PickUpManager>();
            if (instance == null) instance = new SceneObject("PickUpManager").AddComponent<PickUpManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnTakedPickup(PickUp pickup) => takedPickup.Add(pickup);

    public bool PickupWasTaked(PickUp? pickup) => pickup is not null && takedPickup.Contains(pickup);

    public void GenerateMoneyOnPoint(Vector3 position) => NoteDrop("Money", position);

    public void GenerateBulletsOnPoint(Vector3 position, AmmoTypes bulletsType) => NoteDrop(bulletsType.ToString(), position);

    /// <summary>A random size is drawn from the three real ones, as a placed pack would be.</summary>
    public void GenerateHealthPackOnPoint(Vector3 position, HealthPackType healthPackType)
    {
        if (healthPackType == HealthPackType.Random)
            healthPackType = (HealthPackType)Rand.Range((int)HealthPackType.Small, (int)HealthPackType.Large + 1);
        NoteDrop("HealthPack " + healthPackType, position);
    }

    private void NoteDrop(string kind, Vector3 position)
    {
        if (requestedDrops.Count >= MaxPlacedPickups) requestedDrops.RemoveAt(0);
        requestedDrops.Add(new DropRequest(kind, position));
        Debug.Log($"PickUpManager: no {kind} pickup to drop yet at {position}");
    }
}
