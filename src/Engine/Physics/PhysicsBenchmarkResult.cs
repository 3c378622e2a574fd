namespace Engine.Physics;

/// <summary>
/// Figures of one benchmark run: step times in milliseconds, bytes allocated per step, and our time over the bare world's
/// in each round of the run.
/// </summary>
public sealed record PhysicsBenchmarkResult(int Steps, int StaticBoxes, int DynamicBodies, int Triggers,
    double MeanMs, double P99Ms, double BareMeanMs, double BareP99Ms, double BytesPerStep, double BareBytesPerStep, int ContactPairs, int TriggerPairs,
    IReadOnlyList<double> RoundRatios)
{
    /// <summary>Our overhead: the median of the rounds' ratios of our step time over the bare Jitter world's.</summary>
    public double Ratio
    {
        get
        {
            if (RoundRatios.Count == 0) return BareMeanMs > 0 ? MeanMs / BareMeanMs : double.NaN;
            var sorted = RoundRatios.Order().ToArray();
            int n = sorted.Length;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
        }
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"physics world {Steps} steps, {StaticBoxes} static boxes, {DynamicBodies} bodies, {Triggers} triggers\n" +
        $"  layer step  mean {MeanMs:0.000} ms  p99 {P99Ms:0.000} ms  allocated {BytesPerStep:0.0} bytes per step  pairs {ContactPairs} touching, {TriggerPairs} in triggers\n" +
        $"  bare Jitter mean {BareMeanMs:0.000} ms  p99 {BareP99Ms:0.000} ms  allocated {BareBytesPerStep:0.0} bytes per step\n" +
        $"  overhead {Ratio:0.00}x (median of {RoundRatios.Count} rounds: {string.Join(" ", RoundRatios.Select(r => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))})");
}
