using System.Numerics;
using Engine.Animation;

namespace Engine;

/// <summary>
/// What lines and trails share: a width and colour running from the start of the strip to its end, and a
/// strip built facing the viewer through the points.
/// </summary>
public abstract class RibbonRenderer : Renderer
{
    /// <summary>The material float that shifts a strip's texture along it, on top of the main texture offset.</summary>
    public const string ScrollProperty = "_MoveToMaterialUV";

    [NonSerialized] private Vector3[] worldPoints = new Vector3[8];
    [NonSerialized] private float[] distances = new float[8];

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>When set, the width over 0..1 along the strip (times the multiplier) instead of start to end width.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>When set, the colour over 0..1 along the strip instead of start to end colour.</summary>
    public Gradient? ColorGradient { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    protected RibbonRenderer()
    {
        CastShadows = false;
        SharedMaterial = ParticleShaders.DefaultMaterial;
    }

    /// <summary>The width at <paramref name="t"/> (0 at the start, 1 at the end).</summary>
    public float WidthAt(float t) => WidthMultiplier * (WidthCurve?.Evaluate(t) ?? Mathx.Lerp(StartWidth, EndWidth, t));

    /// <summary>The colour at <paramref name="t"/> (0 at the start, 1 at the end), before the material's.</summary>
    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    /// <summary>Writes the strip's world points, from its start to its end; returns how many.</summary>
    private protected abstract int CollectPoints(ref Vector3[] buffer);

    /// <summary>A closed strip joins its last point back to its first.</summary>
    private protected virtual bool Closed => false;

    /// <summary>The strip's world points in order from its start (a copy into <paramref name="buffer"/>); returns how many.</summary>
    internal int GatherWorldPoints()
    {
        int n = CollectPoints(ref worldPoints);
        if (Closed && n > 2)
        {
            if (worldPoints.Length < n + 1) Array.Resize(ref worldPoints, n + 1);
            worldPoints[n++] = worldPoints[0];
        }
        return n;
    }

    /// <summary>
    /// Builds the strip as seen from <paramref name="viewPosition"/>: at each point the edges stand out either
    /// side, across both the strip's direction there and the line of sight, by half the width.
    /// </summary>
    public void BuildRibbon(Vector3 viewPosition, RibbonMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = GatherWorldPoints();
        var material = SharedMaterial;
        mesh.Begin(n < 2 ? 0 : n, material);
        if (n < 2) return;
        if (distances.Length < n) distances = new float[Math.Max(n, distances.Length * 2)];
        float total = 0f;
        distances[0] = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(worldPoints[i - 1], worldPoints[i]);
            distances[i] = total;
        }
        var texScale = material.MainTextureScale;
        var texOffset = material.MainTextureOffset;
        // Trail materials scroll their texture by this float as the thing they follow moves.
        texOffset.X += material.GetFloat(ScrollProperty);
        var lastSide = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var p = worldPoints[i];
            var prev = worldPoints[Math.Max(0, i - 1)];
            var next = worldPoints[Math.Min(n - 1, i + 1)];
            var tangent = next - prev;
            var toView = viewPosition - p;
            var side = Vector3.Cross(tangent, toView);
            if (side.LengthSquared() > 1e-12f) lastSide = Vector3.Normalize(side);
            // Points on the line of sight (or repeated points) keep the last good direction.
            float t = total > 0f ? distances[i] / total : (float)i / (n - 1);
            float half = WidthAt(t) * 0.5f;
            float along = TextureMode == LineTextureMode.Tile ? distances[i] : t;
            mesh.Add(p - lastSide * half, p + lastSide * half, ColorAt(t), along * texScale.X + texOffset.X);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            int n = GatherWorldPoints();
            if (n == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = worldPoints[0];
            var max = worldPoints[0];
            for (int i = 1; i < n; i++)
            {
                min = Vector3.Min(min, worldPoints[i]);
                max = Vector3.Max(max, worldPoints[i]);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
