namespace Engine;

/// <summary>Something drawn in the 3D pass. Registered while its object is active.</summary>
public abstract class Renderer : Component
{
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

    // Kept as set for the game; the desktop backend draws no shadows or probes, so they change nothing on screen.
    public bool ReceiveShadows { get; set; } = true;

    public LightProbeUsage LightProbeUsage { get; set; } = LightProbeUsage.BlendProbes;

    public ReflectionProbeUsage ReflectionProbeUsage { get; set; } = ReflectionProbeUsage.BlendProbes;

    // The renderer's own copy of the last block given; made on first use.
    [NonSerialized] private MaterialPropertyBlock? propertyBlock;

    /// <summary>The property name of the colour a shader multiplies over the material's own (a car's paint).</summary>
    public const string TintPropertyName = "_ColorTint";

    public bool HasPropertyBlock => propertyBlock is { IsEmpty: false };

    /// <summary>Fills <paramref name="block"/> with this renderer's block values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (propertyBlock is null) block.Clear();
        else block.CopyFrom(propertyBlock);
    }

    /// <summary>Draws with a copy of <paramref name="block"/>'s values over the material's; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) { propertyBlock?.Clear(); return; }
        (propertyBlock ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>A float as drawn: the block's value, else the material's, else 0.</summary>
    public float GetDrawFloat(string name) =>
        propertyBlock is not null && propertyBlock.TryGetFloat(name, out var v) ? v : SharedMaterial.GetFloat(name);

    /// <summary>
    /// The colour drawn: "_Color" from the block over the material's colour, times a "_ColorTint" from the
    /// block or the material when either has one.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var mat = SharedMaterial;
            var c = propertyBlock is not null && propertyBlock.TryGetColor("_Color", out var bc) ? bc : mat.Color;
            if (propertyBlock is not null && propertyBlock.TryGetColor(TintPropertyName, out var tint)) c *= tint;
            else if (mat.TryGetColor(TintPropertyName, out tint)) c *= tint;
            return c;
        }
    }

    /// <summary>
    /// The main texture drawn: "_MainTex" from the block over the material's; null (none, or a destroyed
    /// texture) draws untextured.
    /// </summary>
    public Texture? DrawMainTexture
    {
        get
        {
            var t = propertyBlock is not null && propertyBlock.TryGetTexture(Material.MainTextureName, out var bt) ? bt : SharedMaterial.MainTexture;
            return t is not null && t.IsAlive ? t : null;
        }
    }

    /// <summary>The emission drawn: "_EmissionColor" from the block over the material's.</summary>
    public Color DrawEmission =>
        propertyBlock is not null && propertyBlock.TryGetColor("_EmissionColor", out var e) ? e : SharedMaterial.Emission;

    /// <summary>Whether this renderer draws blended: its material is, or its block makes its colour see-through.</summary>
    public bool DrawsTransparent => SharedMaterial.Transparent || DrawColor.A < 0.999f;

    public static readonly Material DefaultMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    /// <summary>Live renderers on active objects, for the backend.</summary>
    public static IReadOnlyList<Renderer> All => EngineRuntime.Current.Render.Renderers;

    public bool IsVisible => Enabled && registered && !destroyed;

    internal static void Reserve(IReadOnlyList<Renderer> renderers)
    {
        int waiting = 0;
        for (int i = 0; i < renderers.Count; i++)
            if (!renderers[i].registered && !renderers[i].destroyed) waiting++;
        var live = EngineRuntime.Current.Render.Renderers;
        live.EnsureCapacity(live.Count + waiting);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { EngineRuntime.Current.Render.Renderers.Add(this); registered = true; }
        else if (!active && registered) { EngineRuntime.Current.Render.Renderers.Remove(this); registered = false; }
    }

    internal override void OnDestroyedInternal() => OnActiveChanged(false);

    public abstract Bounds WorldBounds { get; }
}
