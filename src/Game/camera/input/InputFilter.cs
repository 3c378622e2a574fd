using System.Numerics;

namespace Game.Character;

/// <summary>Smooths a noisy 2D value (a pointer position, a move stick).</summary>
public class InputFilter : WeightedFilter<Vector2>
{
    public InputFilter(int samplesNum, float coef) : base(samplesNum, coef) { }

    /// <summary>Fills the history with <paramref name="v"/>; the filtered value stays until the next sample.</summary>
    public void Reset(Vector2 v) => Array.Fill(samples, v);

    protected override Vector2 Accumulate(Vector2 sum, Vector2 sample, float weight) => sum + sample * weight;

    protected override Vector2 Divide(Vector2 sum, float weights) => sum / weights;
}
