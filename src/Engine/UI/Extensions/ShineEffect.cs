namespace Engine.UI.Extensions;

/// <summary>
/// Sweeps a band of light across a graphic: it gives the graphic its own copy of its material and moves the
/// UI effect shader's "_ShineLocation" from just off the left edge to just off the right over
/// <see cref="Duration"/>, with "_ShineWidth" and "_EmissionGain" as set; then waits <see cref="LoopDelay"/> and
/// sweeps again while <see cref="Loop"/> is on. Disabling it gives the graphic its material back.
/// </summary>
public sealed class ShineEffect : Behaviour
{
    public const string LocationProperty = "_ShineLocation";
    public const string WidthProperty = "_ShineWidth";
    public const string EmissionProperty = "_EmissionGain";

    /// <summary>How far the band leans across the graphic's height, as the effect shader draws it.</summary>
    private const float Lean = 0.15f;

    private static readonly int locationId = Shader.PropertyToID(LocationProperty);
    private static readonly int widthId = Shader.PropertyToID(WidthProperty);
    private static readonly int emissionId = Shader.PropertyToID(EmissionProperty);

    private Graphic? graphic;
    private Material? own;
    private Material? previous;
    private float clock;
    private bool playing;

    /// <summary>The graphic lit; the one on this object when empty.</summary>
    public Graphic? Target { get; set; }

    /// <summary>Seconds of one sweep across.</summary>
    public float Duration { get; set; } = 0.8f;

    /// <summary>Half-width of the band, as a share of the graphic's width.</summary>
    public float Width { get; set; } = 0.12f;

    /// <summary>Light added at the band's centre.</summary>
    public float Emission { get; set; } = 0.5f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds between the end of one sweep and the start of the next.</summary>
    public float LoopDelay { get; set; } = 1.2f;

    /// <summary>Seconds before the first sweep.</summary>
    public float StartDelay { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Keeps sweeping while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public bool IsPlaying => playing;

    /// <summary>The band's place now: below 0 before the graphic, above 1 past it.</summary>
    public float Location { get; private set; }

    /// <summary>Where a sweep starts and ends, so the band enters and leaves wholly outside the graphic.</summary>
    public float StartLocation => -(Lean + Width);
    public float EndLocation => 1f + Lean + Width;

    /// <summary>Raised at the end of every sweep.</summary>
    public UiEvent OnSweepEnded { get; } = new();

    /// <summary>The material the shine draws with, while active.</summary>
    public Material? Material => own;

    public override void OnEnable()
    {
        if (!Attach()) return;
        if (PlayOnEnable) Play();
        else Stop();
    }

    public override void OnDisable() => Detach();

    /// <summary>Starts a sweep from the left (after <see cref="StartDelay"/>).</summary>
    public void Play()
    {
        if (own is null && !Attach()) return;
        playing = true;
        completed = 0;
        clock = 0f;
        Write(StartLocation);
    }

    /// <summary>Stops sweeping and takes the band off the graphic.</summary>
    public void Stop()
    {
        playing = false;
        Write(StartLocation);
    }

    public override void Update()
    {
        if (!playing || own is null) return;
        if (graphic is null || !graphic.IsAlive) { Detach(); return; }
        clock += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // The start delay is read as time passes, so it may be set after the effect was switched on.
        float t = clock - StartDelay;
        float duration = MathF.Max(0.0001f, Duration);
        if (t < duration)
        {
            Write(t <= 0f ? StartLocation : Mathx.LerpUnclamped(StartLocation, EndLocation, t / duration));
            return;
        }
        if (!Loop)
        {
            Write(EndLocation);
            playing = false;
            if (completed == 0) { completed = 1; OnSweepEnded.Invoke(); }
            return;
        }
        float cycle = duration + MathF.Max(0f, LoopDelay);
        int pass = (int)(t / cycle);
        float local = t - pass * cycle;
        int ended = local >= duration ? pass + 1 : pass;
        Write(local < duration ? Mathx.LerpUnclamped(StartLocation, EndLocation, local / duration) : EndLocation);
        if (ended > completed)
        {
            completed = ended;
            OnSweepEnded.Invoke();
        }
    }

    /// <summary>Sweeps reported as ended since <see cref="Play"/>.</summary>
    private int completed;

    private bool Attach()
    {
        graphic = Target ?? GetComponent<Graphic>();
        if (graphic is null)
        {
            Debug.LogWarning($"{nameof(ShineEffect)} on \"{SceneObject.Name}\" has no graphic to light");
            return false;
        }
        var current = graphic.Material;
        previous = ReferenceEquals(current, Graphic.DefaultMaterial) ? null : current;
        own = new Material(current) { Name = "UI/Shine" };
        own.SetFloat(widthId, Width);
        own.SetFloat(emissionId, Emission);
        own.SetFloat(locationId, StartLocation);
        graphic.Material = own;
        return true;
    }

    private void Detach()
    {
        if (graphic is not null && own is not null && ReferenceEquals(graphic.Material, own)) graphic.Material = previous;
        own = null;
        previous = null;
        playing = false;
    }

    private void Write(float location)
    {
        Location = location;
        if (own is null) return;
        own.SetFloat(locationId, location);
        own.SetFloat(widthId, Width);
        own.SetFloat(emissionId, Emission);
    }
}
