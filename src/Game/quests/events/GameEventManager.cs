using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The scene's quest hub: game events reach it through <see cref="Event"/> and go on to every receiver
/// registered with it (the running quest tasks and achievements), in the order they registered.
/// </summary>
public class GameEventManager : Behaviour
{
    static GameEventManager() => RuntimeResetHooks.Register(() => Instance = null);

    private readonly List<IEvent> receivers = new();
    private readonly Dispatcher dispatcher;

    public GameEventManager() => dispatcher = new Dispatcher(receivers);

    /// <summary>The scene's hub; none in a scene without quests, where events reach nobody.</summary>
    public static GameEventManager? Instance { get; private set; }

    /// <summary>The one way events enter the hub.</summary>
    public IEvent Event => dispatcher;

    private UIGame? hud;

    public override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    // The HUD is built after the hub, so its pause and exit hooks are taken up once the scene has started.
    public override void Start()
    {
        if (!ReferenceEquals(Instance, this) || hud != null || UIGame.Instance is not { } ui) return;
        hud = ui;
        hud.OnPausePanelOpen += SaveAchievements;
        hud.OnExitInMenu += SaveAchievements;
    }

    public override void OnDestroy()
    {
        if (hud != null)
        {
            hud.OnPausePanelOpen -= SaveAchievements;
            hud.OnExitInMenu -= SaveAchievements;
            hud = null;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAchievements();
    }

    public override void OnApplicationQuit() => SaveAchievements();

    /// <summary>Keeps what the player has achieved so far: the collected collectibles.</summary>
    public void SaveAchievements() => CollectionPickUpsManager.Instance?.SaveCollections();

    /// <summary>A massacre task is running: the player may not take vehicles meanwhile.</summary>
    public bool MassacreTaskActive;

    /// <summary>
    /// Points the quest arrow at the marked quest's target, or hides it. The arrow is drawn by the HUD's
    /// target marks; a scene without them has no arrow to point.
    /// </summary>
    public void RefreshQwestArrow() { }

    public void AddEventReceiver(IEvent receiver)
    {
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
    }

    public void RemoveEventReceiver(IEvent receiver) => receivers.Remove(receiver);

    private sealed class Dispatcher(List<IEvent> receivers) : IEvent
    {
        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer)
        {
            // A copy, so a task that finishes and unregisters while hearing the event skips nobody.
            foreach (var r in receivers.ToArray())
                r.NpcKilledEvent(position, faction, victim, killer);
        }

        public void PickedQwestItemEvent(Vector3 position, QwestPickupType pickupType, BaseTask? relatedTask)
        {
            foreach (var r in receivers.ToArray())
                r.PickedQwestItemEvent(position, pickupType, relatedTask);
        }

        public void PickUpCollectionEvent(string collectionName)
        {
            foreach (var r in receivers.ToArray())
                r.PickUpCollectionEvent(collectionName);
        }

        public void GetIntoVehicleEvent(Game.Vehicle.DrivableVehicle vehicle)
        {
            foreach (var r in receivers.ToArray())
                r.GetIntoVehicleEvent(vehicle);
        }

        public void GetOutVehicleEvent(Game.Vehicle.DrivableVehicle vehicle)
        {
            foreach (var r in receivers.ToArray())
                r.GetOutVehicleEvent(vehicle);
        }

        public void VehicleDrawingEvent(Game.Vehicle.DrivableVehicle vehicle)
        {
            foreach (var r in receivers.ToArray())
                r.VehicleDrawingEvent(vehicle);
        }
    }
}
