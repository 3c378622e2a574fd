namespace Engine;

/// <summary>Something drawn in the 3D pass. Registered while its object is active.</summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> all = new();
    private bool registered;

    public bool Enabled { get; set; } = true;

    /// <summary>The material shared with other renderers.</summary>
    public Material SharedMaterial { get; set; } = DefaultMaterial;

    private bool ownsMaterial;

    /// <summary>This renderer's own material: the first read copies the shared one so a change stays local.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                SharedMaterial = new Material(SharedMaterial);
                ownsMaterial = true;
            }
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterial = true;
        }
    }

    public bool CastShadows { get; set; } = true;

    public static readonly Material DefaultMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    /// <summary>Live renderers on active objects, for the backend.</summary>
    public static IReadOnlyList<Renderer> All => all;

    public bool IsVisible => Enabled && registered && !destroyed;

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { all.Add(this); registered = true; }
        else if (!active && registered) { all.Remove(this); registered = false; }
    }

    internal override void OnDestroyedInternal() => OnActiveChanged(false);

    internal static void ResetAll() => all.Clear();

    public abstract Bounds WorldBounds { get; }
}
