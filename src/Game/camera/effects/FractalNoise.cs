/*
 * Sums samples of one Perlin source, multiplying the coordinates by the lacunarity between octaves
 * and scaling by weights worked out once in the constructor. BrownianMotion adds its octaves
 * independently, while the other two methods scale an octave by the strength of the signal before
 * it. Calls change no state of the instance.
 */
namespace Game.Character.CameraEffects;

/// <summary>Fractal sums of gradient noise over octaves that shrink by the lacunarity.</summary>
public sealed class FractalNoise
{
    private readonly float[] m_Exponent;
    private readonly int m_IntOctaves;
    private readonly float m_Lacunarity;
    private readonly Perlin m_Noise;
    private readonly float m_Octaves;

    public FractalNoise(float inH, float inLacunarity, float inOctaves, Perlin? noise = null)
    {
        m_Lacunarity = inLacunarity;
        m_Octaves = inOctaves;
        m_IntOctaves = (int)inOctaves;
        m_Exponent = new float[m_IntOctaves + 1];
        // With lacunarity 2 and inH 1 the weights run 1, 0.5, 0.25. The extra entry at the end
        // serves the fractional octave.
        for (int i = 0; i <= m_IntOctaves; i++)
            m_Exponent[i] = MathF.Pow(m_Lacunarity, -i * inH);
        m_Noise = noise ?? new Perlin();
    }

    public float HybridMultifractal(float x, float y, float offset)
    {
        float result = (m_Noise.Noise(x, y) + offset) * m_Exponent[0];
        float weight = result;
        x *= m_Lacunarity;
        y *= m_Lacunarity;
        int i;
        for (i = 1; i < m_IntOctaves; i++)
        {
            // Capped at 1 so that a strong octave cannot amplify the next one.
            if (weight > 1f)
                weight = 1f;
            float signal = (m_Noise.Noise(x, y) + offset) * m_Exponent[i];
            result += weight * signal;
            weight *= signal;
            x *= m_Lacunarity;
            y *= m_Lacunarity;
        }
        // With 2.5 octaves the loop ends at i = 2 and this last sample counts half.
        float remainder = m_Octaves - m_IntOctaves;
        result += remainder * m_Noise.Noise(x, y) * m_Exponent[i];
        return result;
    }

    public float RidgedMultifractal(float x, float y, float offset, float gain)
    {
        // The absolute value puts crests where the noise crosses zero: with offset 1, noise 0
        // gives 1 and noise of 0.5 or -0.5 gives 0.25.
        float signal = offset - MathF.Abs(m_Noise.Noise(x, y));
        signal *= signal;
        float result = signal;
        for (int i = 1; i < m_IntOctaves; i++)
        {
            x *= m_Lacunarity;
            y *= m_Lacunarity;
            float weight = System.Math.Clamp(signal * gain, 0f, 1f);
            signal = offset - MathF.Abs(m_Noise.Noise(x, y));
            signal *= signal;
            signal *= weight;
            result += signal * m_Exponent[i];
        }
        return result;
    }

    public float BrownianMotion(float x, float y)
    {
        float value = 0f;
        int i;
        for (i = 0; i < m_IntOctaves; i++)
        {
            value += m_Noise.Noise(x, y) * m_Exponent[i];
            x *= m_Lacunarity;
            y *= m_Lacunarity;
        }
        float remainder = m_Octaves - m_IntOctaves;
        value += remainder * m_Noise.Noise(x, y) * m_Exponent[i];
        return value;
    }
}
