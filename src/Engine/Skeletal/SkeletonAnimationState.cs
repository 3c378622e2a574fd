namespace Engine.Skeletal;

/// <summary>
/// Plays a rig's animations on numbered tracks: track 0 poses the skeleton, higher tracks layer over it.
/// Replacing an animation cross-fades from the old one over the mix time. Start, complete, end and keyed events
/// are queued while time advances and delivered afterwards, so a listener may set the next animation at once.
/// </summary>
public sealed class SkeletonAnimationState
{
    private enum Kind { Start, Complete, End, Event }

    private readonly record struct Pending(Kind Kind, TrackEntry Entry, SkeletonEvent? Event);

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Pending> queue = new(16);
    private bool draining;

    public SkeletonAnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    /// <summary>Multiplies every entry's clock; 0 freezes the animation.</summary>
    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public int TrackCount => tracks.Count;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays an animation on a track now, fading from what played there; an unknown name is an error.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = Data.FindAnimation(animationName) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no animation \"{animationName}\"", nameof(animationName));
        return SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletonClip animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        var entry = new TrackEntry(trackIndex, animation, loop);
        Play(entry);
        Drain();
        return entry;
    }

    private void Play(TrackEntry entry)
    {
        int trackIndex = entry.TrackIndex;
        while (tracks.Count <= trackIndex) tracks.Add(null);
        var current = tracks[trackIndex];
        if (current is not null)
        {
            DropQueued(current);
            entry.MixDuration = Data.GetMix(current.Animation, entry.Animation);
            if (current.MixingFrom is { } older)
            {
                // Only one fade is kept: the oldest side ends now.
                current.MixingFrom = null;
                EndEntry(older);
            }
            if (entry.MixDuration > 0f) entry.MixingFrom = current;
            else EndEntry(current);
        }
        tracks[trackIndex] = entry;
        StartEntry(entry);
    }

    /// <summary>Queues an animation after the last one of the track (played at once on an empty track).</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var clip = Data.FindAnimation(animationName) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no animation \"{animationName}\"", nameof(animationName));
        var last = GetCurrent(trackIndex);
        if (last is null) return SetAnimation(trackIndex, clip, loop);
        while (last.Next is not null) last = last.Next;
        var entry = new TrackEntry(trackIndex, clip, loop) { Delay = delay };
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track: its entries end and the properties it keyed return to the setup pose at the next apply.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current is null) return;
        tracks[trackIndex] = null;
        DropQueued(current);
        if (current.MixingFrom is { } from) { current.MixingFrom = null; EndEntry(from); }
        EndEntry(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track's clock, moves to queued entries and raises what happened.</summary>
    public void Update(float deltaTime)
    {
        float scaled = deltaTime * TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is null) continue;
            float dt = scaled * entry.TimeScale;
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += dt * from.TimeScale;
                entry.MixTime += dt;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    EndEntry(from);
                }
            }
            float before = entry.TrackTime;
            entry.TrackTime += dt;
            Advance(entry, before, entry.TrackTime);
            if (entry.Next is { } next && entry.TrackTime >= (next.Delay > 0f ? next.Delay : entry.Animation.Duration) && tracks[i] == entry)
            {
                entry.Next = null;
                Play(next);
            }
        }
        Drain();
    }

    /// <summary>Poses the skeleton from the setup pose through every track, then works out world placements.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry is null) continue;
            float weight = entry.Alpha;
            var clip = entry.Animation;
            if (entry.MixingFrom is { } from && entry.MixDuration > 0f)
            {
                float mix = Mathx.Clamp01(entry.MixTime / entry.MixDuration);
                // Properties both key cross-fade exactly; ones only the old animation keyed fade back to the setup pose.
                from.Animation.Apply(skeleton, from.AnimationTime, weight, clip, 1f - mix);
                weight *= mix;
            }
            clip.Apply(skeleton, entry.AnimationTime, weight);
        }
        skeleton.UpdateWorldTransform();
    }

    private void Advance(TrackEntry entry, float before, float after)
    {
        float d = entry.Animation.Duration;
        var events = entry.Animation.Events;
        if (after <= before) return;
        if (d <= 0f)
        {
            if (entry.CompletedLoops == 0) { entry.CompletedLoops = 1; queue.Add(new Pending(Kind.Complete, entry, null)); }
            return;
        }
        if (!entry.Loop)
        {
            if (before >= d) return;
            float end = MathF.Min(after, d);
            for (int k = 0; k < events.Count; k++)
            {
                float t = events[k].Time;
                if (t >= before && t < end || t == d && after >= d) queue.Add(new Pending(Kind.Event, entry, events[k]));
            }
            if (after >= d) { entry.CompletedLoops = 1; queue.Add(new Pending(Kind.Complete, entry, null)); }
            return;
        }
        // A loop may pass several ends in one step: each pass raises its events and a completion.
        // Passes are counted in whole numbers: worked out again from a pass end's own time, the pass can round
        // back to the one just ended (18 / 1.2 is a hair under 15 in floats) and the walk would never move on.
        int pass = (int)MathF.Floor(before / d);
        while (pass > 0 && pass * d > before) pass--;
        while ((pass + 1) * d <= before) pass++;
        float start = before;
        while (start < after)
        {
            float passEnd = (pass + 1) * d;
            float stop = MathF.Min(after, passEnd);
            float offset = pass * d;
            bool passDone = after >= passEnd;
            for (int k = 0; k < events.Count; k++)
            {
                float t = offset + events[k].Time;
                // An event keyed at the very end belongs to the pass it ends.
                if (t >= start && (t < stop || passDone && t >= passEnd)) queue.Add(new Pending(Kind.Event, entry, events[k]));
            }
            if (passDone)
            {
                entry.CompletedLoops++;
                queue.Add(new Pending(Kind.Complete, entry, null));
            }
            start = passEnd;
            pass++;
        }
    }

    private void StartEntry(TrackEntry entry)
    {
        entry.Started = true;
        queue.Add(new Pending(Kind.Start, entry, null));
    }

    private void EndEntry(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        queue.Add(new Pending(Kind.End, entry, null));
    }

    private static void DropQueued(TrackEntry entry) => entry.Next = null;

    private void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var p = queue[i];
                try
                {
                    switch (p.Kind)
                    {
                        case Kind.Start: p.Entry.RaiseStart(); Start?.Invoke(p.Entry); break;
                        case Kind.Complete: p.Entry.RaiseComplete(); Complete?.Invoke(p.Entry); break;
                        case Kind.End: p.Entry.RaiseEnd(); End?.Invoke(p.Entry); break;
                        case Kind.Event: p.Entry.RaiseEvent(p.Event!); Event?.Invoke(p.Entry, p.Event!); break;
                    }
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            queue.Clear();
            draining = false;
        }
    }
}
