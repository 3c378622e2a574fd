using System.Numerics;

namespace Engine;

/// <summary>
/// A jagged, branching bolt between two points, each an object's position or a fixed world point.
/// In the automatic mode a fresh bolt strikes every <see cref="Duration"/> seconds while the component
/// is enabled; in the manual mode one strikes only on <see cref="Trigger()"/>. A bolt is drawn as a
/// glowing mesh of crossed ribbons on a child object and fades out over <see cref="Duration"/>.
/// </summary>
public sealed class LightningBolt : Behaviour
{
    /// <summary>Where the bolt starts: this object's position plus <see cref="StartPosition"/>, or that point alone when null.</summary>
    public SceneObject? StartObject;

    public Vector3 StartPosition;

    /// <summary>Where the bolt ends: this object's position plus <see cref="EndPosition"/>, or that point alone when null.</summary>
    public SceneObject? EndObject;

    public Vector3 EndPosition;

    /// <summary>Splitting passes (0 to 8): each doubles the pieces and adds detail.</summary>
    public int Generations = 6;

    /// <summary>Seconds one bolt shows; in the automatic mode also the time between bolts.</summary>
    public float Duration = 0.05f;

    /// <summary>How far the first split may push the middle sideways, as a share of the bolt's length.</summary>
    public float ChaosFactor = 0.15f;

    /// <summary>Chance that a piece sends off a branch at each split after the first.</summary>
    public float BranchChance = 0.3f;

    /// <summary>Only <see cref="Trigger()"/> makes a bolt.</summary>
    public bool ManualMode;

    /// <summary>Width of the trunk's ribbons in world units; branches are narrower by their intensity.</summary>
    public float Width = 0.08f;

    public Color Color = new(0.72f, 0.84f, 1f);

    /// <summary>Glow of the bolt (its emission is the colour times this).</summary>
    public float Intensity = 2f;

    private static readonly int[] RibbonTriangles = { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 };

    private readonly List<LightningSegment> segments = new();
    private float age = float.PositiveInfinity;
    private float untilNext;
    private SceneObject? view;
    private MeshRenderer? meshRenderer;
    // A copy of the object gets its own mesh and material on its first strike instead of drawing into the original's.
    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private Material? material;

    /// <summary>The pieces of the last bolt, world space, trunk first in order from start to end.</summary>
    public IReadOnlyList<LightningSegment> Segments => segments;

    /// <summary>Bolts struck since the component was made.</summary>
    public int StrikeCount { get; private set; }

    /// <summary>The last bolt is still on screen.</summary>
    public bool IsShowing => segments.Count > 0 && age < Math.Max(Duration, 0f);

    /// <summary>1 when a bolt strikes, falling to 0 at the end of its <see cref="Duration"/>.</summary>
    public float Brightness => IsShowing ? 1f - age / Math.Max(Duration, 1e-4f) : 0f;

    public Vector3 CurrentStart => StartObject is { } o ? o.Transform.Position + StartPosition : StartPosition;

    public Vector3 CurrentEnd => EndObject is { } o ? o.Transform.Position + EndPosition : EndPosition;

    /// <summary>The mesh the bolt is drawn with (in this object's space); null before the first strike.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Strikes a new bolt between the current end points.</summary>
    public void Trigger()
    {
        untilNext = Math.Max(Duration, 0f);
        Strike();
    }

    private void Strike()
    {
        LightningBoltGeometry.Build(CurrentStart, CurrentEnd, Generations, ChaosFactor, BranchChance, segments);
        age = 0f;
        StrikeCount++;
        Rebuild();
        Refresh();
    }

    /// <summary>Strikes a new bolt from one world point to another (they become the fixed end points).</summary>
    public void Trigger(Vector3 start, Vector3 end)
    {
        StartObject = null;
        EndObject = null;
        StartPosition = start;
        EndPosition = end;
        Trigger();
    }

    public override void OnEnable()
    {
        if (!ManualMode) untilNext = 0f;
        Refresh();
    }

    public override void OnDisable()
    {
        if (meshRenderer is not null) meshRenderer.Enabled = false;
    }

    public override void OnDestroy()
    {
        if (view is not null) Destroy(view);
    }

    public override void Update()
    {
        age += Time.DeltaTime;
        if (!ManualMode)
        {
            untilNext -= Time.DeltaTime;
            if (untilNext <= 1e-5f)
            {
                // The remainder carries over, so bolts keep their rhythm whatever the frame rate.
                untilNext = Math.Max(untilNext + Math.Max(Duration, 0f), 0f);
                Strike();
                return;
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        if (meshRenderer is null) return;
        bool show = IsShowing && Enabled && material is not null;
        meshRenderer.Enabled = show;
        if (!show) return;
        float b = Brightness;
        material!.Color = Color.WithAlpha(Color.A * b);
        material.Emission = Color * (Intensity * b);
    }

    private void Rebuild()
    {
        if (view is null)
        {
            view = new SceneObject(SceneObject.Name + " Bolt");
            view.Transform.SetParent(Transform, worldPositionStays: false);
            meshRenderer = view.AddComponent<MeshRenderer>();
            meshRenderer.CastShadows = false;
            meshRenderer.ReceiveShadows = false;
        }
        if (mesh is null || material is null)
        {
            mesh = new Mesh { Name = "LightningBolt", Dynamic = true };
            material = new Material(Color, "LightningBolt") { Lit = false, Transparent = true, RenderQueue = 3000 };
        }
        meshRenderer!.Mesh = mesh;
        meshRenderer.SharedMaterial = material;
        var local = view.Transform;
        var vertices = new Vector3[segments.Count * 8];
        var colors = new Color[vertices.Length];
        var triangles = new int[segments.Count * 24];
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var a = local.InverseTransformPoint(s.Start);
            var b = local.InverseTransformPoint(s.End);
            var dir = b - a;
            var (u, v) = LightningBoltGeometry.Across(dir);
            float half = Width * 0.5f * s.Intensity;
            var tint = new Color(1f, 1f, 1f, s.Intensity);
            // Two ribbons at right angles, each with both windings, so the bolt shows from every side without a camera.
            for (int r = 0; r < 2; r++)
            {
                var side = (r == 0 ? u : v) * half;
                int v0 = i * 8 + r * 4;
                vertices[v0] = a - side;
                vertices[v0 + 1] = a + side;
                vertices[v0 + 2] = b + side;
                vertices[v0 + 3] = b - side;
                for (int k = 0; k < 4; k++) colors[v0 + k] = tint;
                int t = i * 24 + r * 12;
                for (int k = 0; k < 12; k++) triangles[t + k] = v0 + RibbonTriangles[k];
            }
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
    }
}
