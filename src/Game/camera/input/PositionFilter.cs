using System.Numerics;

namespace Game.Character;

/// <summary>The 3D form of <see cref="InputFilter"/>, used for positions, velocities and targets.</summary>
public class PositionFilter
{
    public Vector3 value;
    public Vector3[] samples;
    public float weightCoef;
    public int numSamples;

    public PositionFilter(int samplesNum, float coef)
    {
        numSamples = samplesNum;
        weightCoef = coef;
        samples = new Vector3[samplesNum];
    }

    public void AddSample(Vector3 sample)
    {
        if (numSamples <= 0)
            return;
        for (int i = numSamples - 1; i > 0; i--)
            samples[i] = samples[i - 1];
        samples[0] = sample;

        var sum = Vector3.Zero;
        float weights = 0f;
        float w = 1f;
        for (int i = 0; i < numSamples; i++)
        {
            sum += samples[i] * w;
            weights += w;
            w *= weightCoef;
        }
        value = sum / weights;
    }

    public Vector3 GetValue() => value;

    public Vector3[] GetSamples() => samples;

    /// <summary>Fills the history with <paramref name="v"/> and takes it as the filtered value at once.</summary>
    public void Reset(Vector3 v)
    {
        Array.Fill(samples, v);
        AddSample(v);
    }
}
