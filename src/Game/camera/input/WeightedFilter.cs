namespace Game.Character;

/// <summary>
/// A weighted average of the last samples of a value: the newest weighs 1 and each older one a
/// further factor of the weight less. The history is made once; adding a sample is one pass.
/// </summary>
public abstract class WeightedFilter<T> where T : struct
{
    public T value;

    /// <summary>The history, newest first.</summary>
    public T[] samples;

    public float weightCoef;
    public int numSamples;

    protected WeightedFilter(int samplesNum, float coef)
    {
        numSamples = samplesNum;
        weightCoef = coef;
        samples = new T[samplesNum];
    }

    public void AddSample(T sample)
    {
        if (numSamples <= 0)
            return;
        Array.Copy(samples, 0, samples, 1, numSamples - 1);
        samples[0] = sample;

        T sum = default;
        float weights = 0f;
        float w = 1f;
        for (int i = 0; i < numSamples; i++)
        {
            sum = Accumulate(sum, samples[i], w);
            weights += w;
            w *= weightCoef;
        }
        value = Divide(sum, weights);
    }

    public T GetValue() => value;

    public T[] GetSamples() => samples;

    protected abstract T Accumulate(T sum, T sample, float weight);

    protected abstract T Divide(T sum, float weights);
}
