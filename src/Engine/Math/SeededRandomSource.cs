namespace Engine;

/// <summary>The default source: a seedable generator whose floats reach both ends of [0, 1].</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private const int Steps = 1 << 24;
    private readonly System.Random random;

    public SeededRandomSource(int? seed = null) => random = seed is int s ? new System.Random(s) : new System.Random();

    public double NextDouble() => random.Next(0, Steps + 1) / (double)Steps;

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
