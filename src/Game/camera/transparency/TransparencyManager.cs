using Corvel.Framework;
using Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

/// <summary>
/// Fades the see-through occluders between the camera and its look-at point to half opacity and
/// back once the camera no longer looks through them.
/// </summary>
/// <remarks>
/// The alpha lives on the shared material, so objects sharing a material fade as one: entries are
/// kept per material, the original alpha is recorded once when the material is first faded, and
/// every faded material gets its original back when the manager goes (its scene unloads) or the
/// application quits, so a fade never outlives the camera that caused it.
/// </remarks>
public class TransparencyManager : Behaviour
{
    public sealed class TransObject
    {
        public float originalAlpha;
        public bool fadeIn;
        public float fadeoutTimer;

        /// <summary>Smoothing velocity of this entry's alpha.</summary>
        public float fadeVelocity;

        /// <summary>The shared material faded; none for an object without one, which stays as it is.</summary>
        public Material? material;
    }

    public const float fadeoutTimerMax = 0.1f;

    /// <summary>How near the original alpha a fade back counts as finished.</summary>
    public const float ReturnedTolerance = 1e-4f;

    private static TransparencyManager? instance;

    static TransparencyManager() => RuntimeResetHooks.Register(() => instance = null);

    public float TransparencyMax = 0.5f;
    public float TransparencyFadeOut = 0.2f;
    public float TransparencyFadeIn = 0.1f;

    /// <summary>The entries being faded, keyed by material (by object when it has none), in insertion order.</summary>
    public readonly OrderedDictionary<object, TransObject> objects = new();

    // Entries whose fade finished, reused for the next fade: the camera fades the body or a wall again and
    // again as it moves, and each fade took a new entry.
    private readonly Stack<TransObject> spare = new(8);

    public static TransparencyManager Instance
    {
        get
        {
            if (instance == null)
                instance = CameraInstance.CreateInstance<TransparencyManager>("TransparencyManager");
            return instance;
        }
    }

    public override void Awake()
    {
        instance = this;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    public override void OnDestroy()
    {
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        RestoreAll();
        if (instance == this)
            instance = null;
    }

    public override void OnApplicationQuit() => RestoreAll();

    private void OnSceneUnloaded(Scene scene) => RestoreAll();

    /// <summary>Reports that <paramref name="obj"/> stands between the camera and its look-at point now.</summary>
    public void UpdateObject(SceneObject obj)
    {
        var material = SharedMaterial(obj);
        var key = (object?)material ?? obj;
        if (objects.TryGetValue(key, out var entry))
        {
            entry.fadeIn = true;
            entry.fadeoutTimer = 0f;
            return;
        }
        var fresh = spare.Count > 0 ? spare.Pop() : new TransObject();
        fresh.originalAlpha = AlphaOf(material);
        fresh.fadeIn = true;
        fresh.fadeoutTimer = 0f;
        fresh.fadeVelocity = 0f;
        fresh.material = material;
        objects.Add(key, fresh);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < objects.Count; i++)
        {
            var (key, entry) = objects.GetAt(i);
            entry.fadeoutTimer += dt;
            if (entry.fadeoutTimer > fadeoutTimerMax)
                entry.fadeIn = false;

            float a = AlphaOf(entry.material);
            if (entry.fadeIn)
            {
                a = CameraMath.SmoothDamp(a, TransparencyMax, ref entry.fadeVelocity, TransparencyFadeIn);
            }
            else
            {
                a = CameraMath.SmoothDamp(a, entry.originalAlpha, ref entry.fadeVelocity, TransparencyFadeOut);
                // The smoothing settles a rounding step short of its target rather than on it, so
                // "back" means within a hair; the exact original is then written.
                if (MathF.Abs(a - entry.originalAlpha) < ReturnedTolerance)
                {
                    SetAlpha(entry.material, entry.originalAlpha);
                    objects.Remove(key);
                    Spare(entry);
                    return; // one entry leaves per frame; the rest wait for the next one
                }
            }
            SetAlpha(entry.material, a);
        }
    }

    private void RestoreAll()
    {
        foreach (var (_, entry) in objects)
        {
            SetAlpha(entry.material, entry.originalAlpha);
            Spare(entry);
        }
        objects.Clear();
    }

    private void Spare(TransObject entry)
    {
        // A spare holds no material, so a scene's materials are not kept alive by the manager.
        entry.material = null;
        spare.Push(entry);
    }

    private static Material? SharedMaterial(SceneObject? obj) =>
        obj == null ? null : obj.GetComponent<MeshRenderer>()?.SharedMaterial;

    /// <summary>The alpha of the shared material of the object's own mesh renderer; 1 without one.</summary>
    public static float GetAlpha(SceneObject obj) => AlphaOf(SharedMaterial(obj));

    public static void SetAlpha(SceneObject obj, float alpha) => SetAlpha(SharedMaterial(obj), alpha);

    private static float AlphaOf(Material? material) => material?.Color.A ?? 1f;

    private static void SetAlpha(Material? material, float alpha)
    {
        if (material == null)
            return;
        var c = material.Color;
        material.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
