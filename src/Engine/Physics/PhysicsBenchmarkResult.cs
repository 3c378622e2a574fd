namespace Engine.Physics;

/// <summary>Figures of one benchmark run: step times in milliseconds and bytes allocated per step of the layer.</summary>
public sealed record PhysicsBenchmarkResult(int Steps, int StaticBoxes, int DynamicBodies, int Triggers,
    double MeanMs, double P99Ms, double BareMeanMs, double BareP99Ms, double BytesPerStep, int ContactPairs, int TriggerPairs)
{
    /// <summary>Our mean step time over the bare Jitter world's.</summary>
    public double Ratio => BareMeanMs > 0 ? MeanMs / BareMeanMs : double.NaN;

    public override string ToString() =>
        $"physics: {Steps} steps, {StaticBoxes} static boxes, {DynamicBodies} bodies, {Triggers} triggers\n" +
        $"  layer step  mean {MeanMs:F3} ms  p99 {P99Ms:F3} ms  allocated {BytesPerStep:F1} B/step  pairs {ContactPairs} touching, {TriggerPairs} in triggers\n" +
        $"  bare Jitter mean {BareMeanMs:F3} ms  p99 {BareP99Ms:F3} ms\n" +
        $"  overhead {Ratio:F2}x";
}
