using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A clip: a length, a loop flag, events and a procedural pose — per named bone (a child transform's
/// path) a function of normalised time — plus a root velocity and yaw rate for root motion.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationEvent> events = new();
    private readonly Dictionary<string, Func<float, BonePose>> curves = new(StringComparer.Ordinal);

    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public override float AverageDuration => Length;

    public override bool IsLooping => Loop;

    /// <summary>Root movement in the character's local space, units per second.</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Turn about up, degrees per second.</summary>
    public float RootYawRate { get; set; }

    /// <summary>Optional time-varying root velocity (by normalised time) instead of the constant one.</summary>
    public Func<float, Vector3>? RootVelocityCurve { get; set; }

    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public IReadOnlyDictionary<string, Func<float, BonePose>> Curves => curves;

    /// <summary>Animates a bone (a path below the animator such as "Hips/Spine") as a function of normalised time.</summary>
    public AnimationClip SetCurve(string bonePath, Func<float, BonePose> pose)
    {
        curves[bonePath] = pose;
        return this;
    }

    public AnimationClip SetRotation(string bonePath, Func<float, Quaternion> rotation) => SetCurve(bonePath, t => new BonePose(rotation(t)));

    /// <summary>A copy of the events, in time order.</summary>
    public AnimationEvent[] Events
    {
        get => events.Select(e => e.Copy()).ToArray();
        set
        {
            events.Clear();
            if (value is not null) events.AddRange(value.Select(e => e.Copy()));
            SortEvents();
        }
    }

    public int EventCount => events.Count;

    public void AddEvent(AnimationEvent e)
    {
        events.Add(e.Copy());
        SortEvents();
    }

    // Kept in time order (stable for equal times) so playback walks them without sorting each frame.
    private void SortEvents()
    {
        var sorted = events.OrderBy(x => x.Time).ToList();
        events.Clear();
        events.AddRange(sorted);
    }

    internal List<AnimationEvent> LiveEvents => events;

    public Vector3 RootVelocityAt(float normalized) => RootVelocityCurve?.Invoke(normalized) ?? RootVelocity;

    public BonePose? Sample(string bone, float normalized) => curves.TryGetValue(bone, out var f) ? f(normalized) : null;
}
