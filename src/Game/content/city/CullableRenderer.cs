using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Renderers of one object that the city's culler hides outside the view or beyond a distance. Only
/// enabled objects are registered, so what the stash switched off costs nothing.
/// </summary>
public class CullableRenderer : Behaviour
{
    /// <summary>Radius of the sphere around the object that holds what it draws.</summary>
    public float Radius = 2f;

    /// <summary>Farthest distance it is drawn at; zero means up to the camera's far clip.</summary>
    public float MaxDistance;

    /// <summary>When set, the sphere is centred here instead of at the object's position (a merged sector mesh).</summary>
    public Vector3? FixedCentre;

    internal Renderer[] renderers = Array.Empty<Renderer>();
    internal int registryIndex = -1;
    internal bool shown = true;

    public CullableRenderer() => CityRenderCuller.Made();

    public override void Awake() => CollectRenderers();

    private static readonly List<Renderer> scratch = new();

    /// <summary>
    /// Finds the renderers it switches. The city calls it while it is built, as its objects wake only when their
    /// sector is switched on during play; waking then keeps the list when the renderers are still the same.
    /// </summary>
    public void CollectRenderers()
    {
        SceneObject.GetComponentsInChildren(true, scratch);
        bool same = scratch.Count == renderers.Length;
        for (int i = 0; same && i < renderers.Length; i++) same = ReferenceEquals(scratch[i], renderers[i]);
        if (!same) renderers = scratch.ToArray();
        scratch.Clear();
    }

    public override void OnDestroy() => CityRenderCuller.Gone();

    public override void OnEnable() => CityRenderCuller.Register(this);

    public override void OnDisable() => CityRenderCuller.Unregister(this);

    internal Vector3 Centre => FixedCentre ?? Transform.Position;

    internal void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        for (int i = 0; i < renderers.Length; i++) renderers[i].Enabled = on;
    }

    /// <summary>Adds one to an object: drawn within <paramref name="maxDistance"/> while its sphere of <paramref name="radius"/> is in view.</summary>
    public static CullableRenderer AddTo(SceneObject obj, float radius, float maxDistance)
    {
        var c = obj.AddComponent<CullableRenderer>();
        c.Radius = radius;
        c.MaxDistance = maxDistance;
        return c;
    }

    /// <summary>Sizes the sphere to a renderer's bounds.</summary>
    public void FitTo(Bounds worldBounds)
    {
        FixedCentre = worldBounds.Center;
        Radius = worldBounds.Extents.Length();
    }
}
