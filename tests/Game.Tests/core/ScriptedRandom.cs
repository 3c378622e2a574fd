/*
 * Feeds code that draws from an IRandomSource the values a test has queued, oldest first. With
 * nothing queued, a double draw gives 0.5 and an integer draw gives its lower bound.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>A random source that plays back forced rolls and records the integer ranges asked for.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> doubles = new();
    private readonly Queue<int> ints = new();
    public readonly List<(int Min, int Max)> IntRanges = new();

    public ScriptedRandom Doubles(params double[] values)
    {
        foreach (var v in values) doubles.Enqueue(v);
        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) ints.Enqueue(v);
        return this;
    }

    public double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : 0.5;

    public int Next(int minInclusive, int maxExclusive)
    {
        IntRanges.Add((minInclusive, maxExclusive));
        // A queued integer is returned as it stands, without being held to the range.
        return ints.Count > 0 ? ints.Dequeue() : minInclusive;
    }
}
