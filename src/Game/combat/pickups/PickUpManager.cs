using Corvel.Framework;
using Engine;

namespace Game.PickUps;

/// <summary>The scene's registry of pickups; remembers which were taken, which the respawn points ask.</summary>
public class PickUpManager : Behaviour
{
    private static PickUpManager? instance;

    static PickUpManager() => RuntimeResetHooks.Register(() => instance = null);

    private readonly HashSet<PickUp> takedPickup = new(ReferenceEqualityComparer.Instance);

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
}
