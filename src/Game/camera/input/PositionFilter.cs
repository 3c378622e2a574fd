using System.Numerics;

namespace Game.Character;

/// <summary>Smooths a 3D value: positions, velocities and targets.</summary>
public class PositionFilter : WeightedFilter<Vector3>
{
    public PositionFilter(int samplesNum, float coef) : base(samplesNum, coef) { }

    /// <summary>Fills the history with <paramref name="v"/> and takes it as the filtered value at once.</summary>
    public void Reset(Vector3 v)
    {
        Array.Fill(samples, v);
        AddSample(v);
    }

    protected override Vector3 Accumulate(Vector3 sum, Vector3 sample, float weight) => sum + sample * weight;

    protected override Vector3 Divide(Vector3 sum, float weights) => sum / weights;
}
