namespace Engine.Services;

/// <summary>Decides whether each stand-in load fills: the format's script first, then the seeded fill rate.</summary>
public sealed class AdFill
{
    private readonly StandInBehaviour behaviour;
    private readonly Random random;
    private readonly Dictionary<AdFormat, Queue<string>> scripts = new();

    public AdFill(StandInBehaviour behaviour)
    {
        this.behaviour = behaviour;
        random = new Random(behaviour.Seed);
        foreach (var (format, steps) in behaviour.Fill) scripts[format] = new Queue<string>(steps);
    }

    /// <summary>Replaces a format's remaining script (tests and tools).</summary>
    public void Script(AdFormat format, params string[] steps) => scripts[format] = new Queue<string>(steps);

    public bool Next(AdFormat format)
    {
        if (scripts.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue() == "ok";
        return behaviour.FillRate >= 1.0 || random.NextDouble() < behaviour.FillRate;
    }
}
