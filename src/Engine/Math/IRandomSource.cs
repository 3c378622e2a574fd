namespace Engine;

/// <summary>Where random numbers come from; tests put a scripted source here to force rolls.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1] (both ends possible).</summary>
    double NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Next(int minInclusive, int maxExclusive);
}
