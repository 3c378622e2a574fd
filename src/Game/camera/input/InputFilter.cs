using System.Numerics;

namespace Game.Character;

/// <summary>
/// Smooths a noisy 2D value: a weighted average of the last samples, the newest weighted 1 and
/// each older one by a further factor of the weight.
/// </summary>
public class InputFilter
{
    public Vector2 value;
    public Vector2[] samples;
    public float weightCoef;
    public int numSamples;

    public InputFilter(int samplesNum, float coef)
    {
        numSamples = samplesNum;
        weightCoef = coef;
        samples = new Vector2[samplesNum];
    }

    public void AddSample(Vector2 sample)
    {
        if (numSamples <= 0)
            return;
        for (int i = numSamples - 1; i > 0; i--)
            samples[i] = samples[i - 1];
        samples[0] = sample;

        var sum = Vector2.Zero;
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

    public Vector2 GetValue() => value;

    public Vector2[] GetSamples() => samples;

    /// <summary>Fills the history with <paramref name="v"/>; the filtered value stays until the next sample.</summary>
    public void Reset(Vector2 v) => Array.Fill(samples, v);
}
