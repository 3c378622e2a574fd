namespace Engine.Skeletal;

/// <summary>One animation playing (or queued) on a track, with its own clock, loop flag, mix and listeners.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonClip Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds played (keeps growing past the end and through loops).</summary>
    public float TrackTime { get; set; }

    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Weight of this entry over the tracks below it (track 0 poses over the setup pose).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds to cross-fade from the entry it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one is fading in over, while the fade runs.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>For a queued entry: seconds after the previous entry started; 0 or less starts it when the previous one ends.</summary>
    public float Delay { get; internal set; }

    internal TrackEntry? Next;
    internal bool Started;
    internal bool Ended;
    internal int CompletedLoops;

    /// <summary>The time within the animation: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (Loop) return TrackTime % d;
            return TrackTime < d ? TrackTime : d;
        }
    }

    /// <summary>Whether a one-shot entry played to its end (a loop: whether it finished one pass).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;

    /// <summary>The entry was replaced and its fade-out (if any) finished, or its track was cleared.</summary>
    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.Name;
}
