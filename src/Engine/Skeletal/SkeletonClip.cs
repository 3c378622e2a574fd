namespace Engine.Skeletal;

/// <summary>
/// One named animation of a rig: keyed bone turns, moves and scales, slot colours and events over a duration.
/// It knows which properties it keys, so mixing can fade a property only the old animation touched back to the setup pose.
/// </summary>
public sealed class SkeletonClip
{
    private readonly KeyTimeline[] timelines;
    private readonly bool[] boneKeyed;
    private readonly bool[] slotKeyed;

    internal SkeletonClip(string name, float duration, KeyTimeline[] timelines, SkeletonEvent[] events, int boneCount, int slotCount)
    {
        Name = name;
        Duration = duration;
        this.timelines = timelines;
        Events = events;
        boneKeyed = new bool[boneCount * 3];
        slotKeyed = new bool[slotCount];
        foreach (var t in timelines)
        {
            if (t.Target == KeyTarget.SlotColor) slotKeyed[t.Index] = true;
            else boneKeyed[t.Index * 3 + (int)t.Target] = true;
        }
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; }

    /// <summary>Keyed events in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; }

    internal KeyTimeline[] Timelines => timelines;

    internal bool Keys(KeyTimeline t) => t.Target == KeyTarget.SlotColor ? slotKeyed[t.Index] : boneKeyed[t.Index * 3 + (int)t.Target];

    /// <summary>
    /// Poses the skeleton at a time, blending each keyed property from its current value by weight.
    /// With <paramref name="fadeUnshared"/> set, properties that <paramref name="shared"/> does not key use that weight
    /// and shared ones are written fully (the outgoing side of a mix).
    /// </summary>
    internal void Apply(Skeleton skeleton, float time, float weight, SkeletonClip? shared = null, float fadeUnshared = 1f)
    {
        foreach (var t in timelines)
        {
            float w = shared is null ? weight : shared.Keys(t) ? 1f : fadeUnshared;
            if (w <= 0f) continue;
            switch (t.Target)
            {
                case KeyTarget.BoneRotate:
                    {
                        var b = skeleton.Bones[t.Index];
                        b.Rotation += (b.Data.Rotation + t.Evaluate(time, 0) - b.Rotation) * w;
                        break;
                    }
                case KeyTarget.BoneTranslate:
                    {
                        var b = skeleton.Bones[t.Index];
                        b.X += (b.Data.X + t.Evaluate(time, 0) - b.X) * w;
                        b.Y += (b.Data.Y + t.Evaluate(time, 1) - b.Y) * w;
                        break;
                    }
                case KeyTarget.BoneScale:
                    {
                        var b = skeleton.Bones[t.Index];
                        b.ScaleX += (b.Data.ScaleX * t.Evaluate(time, 0) - b.ScaleX) * w;
                        b.ScaleY += (b.Data.ScaleY * t.Evaluate(time, 1) - b.ScaleY) * w;
                        break;
                    }
                case KeyTarget.SlotColor:
                    {
                        var s = skeleton.Slots[t.Index];
                        var target = new Color(t.Evaluate(time, 0), t.Evaluate(time, 1), t.Evaluate(time, 2), t.Evaluate(time, 3));
                        s.Color = Color.Lerp(s.Color, target, w);
                        break;
                    }
            }
        }
    }
}
