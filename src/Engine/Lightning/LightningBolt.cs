using System.Numerics;

namespace Engine;

/// <summary>
/// A jagged, branching bolt between two points, each an object's position or a fixed world point.
/// In the automatic mode a fresh bolt strikes every <see cref="Duration"/> seconds while the component
/// is enabled; in the manual mode one strikes only on <see cref="Trigger()"/>. A bolt is drawn as glowing
/// lines, one for the trunk and one per branch, on a child object and fades out over <see cref="Duration"/>.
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

    /// <summary>Width of the trunk's line in world units; branches are narrower by their intensity.</summary>
    public float Width = 0.08f;

    public Color Color = new(0.72f, 0.84f, 1f);

    /// <summary>Glow of the bolt (its emission is the colour times this).</summary>
    public float Intensity = 2f;

    private readonly List<LightningSegment> segments = new();
    private float age = float.PositiveInfinity;
    private float untilNext;
    private SceneObject? view;
    // One line per unbroken run of pieces (the trunk, then each branch), kept from bolt to bolt; a copy of
    // the object takes its copies of them.
    private List<LineRenderer> lines = new();
    private int linesInUse;
    // A copy of the object gets its own material on its first strike instead of drawing with the original's.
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

    /// <summary>The lines the bolt keeps; the first <see cref="LineCount"/> draw the last bolt, trunk first.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>Lines the last bolt uses: one for the trunk and one for each branch.</summary>
    public int LineCount => linesInUse;

    /// <summary>The material the bolt's lines share; null before the first strike.</summary>
    public Material? Material => material;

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
        for (int i = 0; i < lines.Count; i++) lines[i].Enabled = false;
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
        bool show = IsShowing && Enabled && material is not null;
        for (int i = 0; i < lines.Count; i++) lines[i].Enabled = show && i < linesInUse;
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
        }
        // Added light, so crossing branches glow brighter where they meet.
        material ??= new Material(ParticleShaders.Additive) { Name = "LightningBolt", Color = Color, Lit = false, Transparent = true, RenderQueue = 3000 };
        int used = 0;
        int i = 0;
        while (i < segments.Count)
        {
            // A run goes on while each piece starts where the one before it ended.
            int first = i++;
            while (i < segments.Count && segments[i].Start == segments[i - 1].End) i++;
            var line = Line(used++);
            line.PositionCount = i - first + 1;
            line.SetPosition(0, segments[first].Start);
            for (int k = first; k < i; k++) line.SetPosition(k - first + 1, segments[k].End);
            float intensity = segments[first].Intensity;
            line.StartWidth = line.EndWidth = Width * intensity;
            var tint = new Color(1f, 1f, 1f, intensity);
            line.StartColor = line.EndColor = tint;
        }
        linesInUse = used;
        for (int k = used; k < lines.Count; k++) lines[k].PositionCount = 0;
    }

    /// <summary>The pooled line at <paramref name="index"/>, made the first time a bolt needs that many.</summary>
    private LineRenderer Line(int index)
    {
        if (index == lines.Count)
        {
            var holder = new SceneObject($"{SceneObject.Name} Bolt Line {index}");
            holder.Transform.SetParent(view!.Transform, worldPositionStays: false);
            var made = holder.AddComponent<LineRenderer>();
            made.UseWorldSpace = true;
            made.CastShadows = false;
            made.ReceiveShadows = false;
            made.Enabled = false;
            lines.Add(made);
        }
        var line = lines[index];
        line.SharedMaterial = material!;
        return line;
    }
}
