/*
 * Turns water trigger events into a state that can be polled: the enter and exit callbacks keep a
 * count and a surface height, and CheckSurface, run on each physics step and by Init, derives
 * InWater from the count. InWater therefore follows an entry or exit only at the next check, while
 * Reset clears it at once. Awake has to run before the callbacks, since it looks up the layer
 * number they compare with. Subclasses extend CheckSurface and share the protected height and
 * state.
 */
using Engine;
using Engine.Physics;

/// <summary>
/// Counts the water volumes (triggers on the "Water" layer) its object is inside, and remembers the
/// surface height of the last one entered.
/// </summary>
public class WaterSensor : Behaviour
{
    /// <summary>
    /// Shared by all sensors; -1 means not looked up yet, so the first Awake resolves it.
    /// </summary>
    public static int WaterLayerNumber = -1;

    static WaterSensor() => Corvel.Framework.RuntimeResetHooks.Register(() => WaterLayerNumber = -1);

    protected const float defaultSurfaceHeight = -1000f;

    public bool DebugLog;
    public Collider? sensorCollider;
    protected float waterHeight = defaultSurfaceHeight;
    protected SurfaceStatePack currSurfaceStatePack;
    protected int waterTriggersCount;
    protected Collider? lastEnteredTrigger;
    protected bool gameIsStarted;

    public bool InWater => currSurfaceStatePack.InWater;
    public bool AboveWater => currSurfaceStatePack.AboveWater;

    /// <summary>The water surface height, -1000 before any water was seen, so depth tests fail.</summary>
    public float CurrWaterSurfaceHeight => waterHeight;

    public override void Awake()
    {
        if (WaterLayerNumber < 0) WaterLayerNumber = LayerMask.NameToLayer("Water");
        waterHeight = defaultSurfaceHeight;
        sensorCollider ??= GetComponent<Collider>();
    }

    public override void Start() => gameIsStarted = true;

    public override void OnEnable()
    {
        if (DebugLog && GameManager.ShowDebugs) Debug.Log("Сенсор воды проснулся.");
    }

    public virtual void Init() => CheckSurface();

    public virtual void Reset()
    {
        lastEnteredTrigger = null;
        waterHeight = defaultSurfaceHeight;
        waterTriggersCount = 0;
        currSurfaceStatePack.SetTypePack(false, false, false);
    }

    public override void FixedUpdate() => CheckSurface();

    public virtual void CheckSurface() => currSurfaceStatePack.InWater = waterTriggersCount > 0;

    /// <summary>Water volumes are counted by their triggers alone.</summary>
    public void CheckWaterTriggers() { }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != WaterLayerNumber || ReferenceEquals(other, lastEnteredTrigger)) return;
        // The surface is taken from the volume's own position, so its origin must lie at water
        // level. Leaving keeps this height; Reset forgets it.
        waterHeight = other.Transform.Position.Y;
        waterTriggersCount++;
        lastEnteredTrigger = other;
        if (DebugLog) Debug.Log("Вошел в триггер: " + waterTriggersCount + " " + other.SceneObject.Name);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != WaterLayerNumber) return;
        // Without this, coming back into the same volume would not be counted.
        if (ReferenceEquals(other, lastEnteredTrigger)) lastEnteredTrigger = null;
        // An exit arriving after Reset finds 0; at -1, the next entry would give 0 and InWater
        // would stay false.
        waterTriggersCount = Math.Max(0, waterTriggersCount - 1);
        if (DebugLog && GameManager.ShowDebugs) Debug.Log("Вышел из триггера: " + waterTriggersCount);
    }
}
