using Engine.Audio;

namespace Game.Vehicle.Cars;

/// <summary>
/// The cars' synthesised clips: an engine note per gear that loops without a seam (whole periods, no fades),
/// the clunk of a gear shift and a looping tyre squeal for braking.
/// </summary>
public static class CarSounds
{
    public const int SampleRate = 22050;

    /// <summary>The engine note of gear 1; each gear above sits a little higher, as the revs drop less after each shift.</summary>
    public const float FirstGearHz = 48f;

    public const float HzPerGear = 6f;

    /// <summary>One engine clip per gear, gear 0 (idle) first.</summary>
    public static AudioClip[] EngineClips(string model, int gears)
    {
        var clips = new AudioClip[gears + 1];
        for (int g = 0; g <= gears; g++) clips[g] = Engine(model + "Engine" + g, FirstGearHz + HzPerGear * (g - 1));
        return clips;
    }

    /// <summary>A firing note: a few harmonics under a pulse at the firing rate, a whole number of periods long.</summary>
    public static AudioClip Engine(string name, float hz)
    {
        int periods = Math.Max(1, (int)MathF.Round(hz * 0.5f));
        int n = (int)MathF.Round(periods * SampleRate / hz);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float phase = 2f * MathF.PI * periods * i / n;
            float v = 0.5f * MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase) + 0.08f * MathF.Sin(5f * phase);
            float pulse = 0.7f + 0.3f * MathF.Sin(2f * phase + 0.7f);
            s[i] = 0.35f * v * pulse;
        }
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    public static AudioClip GearShift(string name) => AudioClip.Noise(name, 0.12f, 0.4f, 30f, seed: 7, sampleRate: SampleRate);

    /// <summary>A squeal: a high note wavering a little, whole periods long so it loops.</summary>
    public static AudioClip Brake(string name)
    {
        const float hz = 1400f;
        int n = (int)MathF.Round(140 * SampleRate / hz);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float phase = 2f * MathF.PI * 140 * i / n;
            s[i] = 0.12f * MathF.Sin(phase) * (0.8f + 0.2f * MathF.Sin(phase / 35f));
        }
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }
}
