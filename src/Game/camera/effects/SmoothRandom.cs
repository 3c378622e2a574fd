using System.Numerics;
using Engine;

namespace Game.Character.CameraEffects;

/// <summary>Smoothly wandering random values for the shakes, from one noise shared by the whole game.</summary>
public static class SmoothRandom
{
    private static FractalNoise? s_Noise;

    private static FractalNoise Noise => s_Noise ??= new FractalNoise(1.27f, 2.04f, 8.36f);

    /// <summary>Makes the shared noise again from a fixed seed, so a shake can be replayed exactly.</summary>
    public static void Seed(int seed) => s_Noise = new FractalNoise(1.27f, 2.04f, 8.36f, new Perlin(seed));

    public static Vector3 GetVector3(float speed)
    {
        float t = Time.ElapsedTime * 0.01f * speed;
        var noise = Noise;
        return new Vector3(
            noise.HybridMultifractal(t, 15.73f, 0f),
            noise.HybridMultifractal(t, 63.94f, 0f),
            noise.HybridMultifractal(t, 0.2f, 0f));
    }

    public static float Get(float speed) => Noise.HybridMultifractal(Time.ElapsedTime * speed * 0.0001f, 15.7f, 0.65f);
}
