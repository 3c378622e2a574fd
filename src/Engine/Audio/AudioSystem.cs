namespace Engine.Audio;

/// <summary>
/// Every voice of the frame. It advances playback each frame in real (unscaled) time, so sound keeps
/// going while the game is paused unless the listener pauses it; the device plays what it lists.
/// </summary>
public static class AudioSystem
{
    private static Module? module;

    /// <summary>Voices playing, paused or waiting, in the order they began; finished ones leave at the end of the frame.</summary>
    public static IReadOnlyList<AudioVoice> Voices => EngineRuntime.Current.Audio.Voices;

    /// <summary>
    /// Voices that ended this frame, for the device to release. The device's, not a runtime's: a runtime that is
    /// replaced hands its voices over here, so the device stops them rather than playing them on unheard.
    /// </summary>
    public static List<AudioVoice> Released { get; } = new();

    /// <summary>True once a device plays the voices (false headless).</summary>
    public static bool HasDevice { get; set; }

    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Audio;

        public void OnFrameUpdate() => Advance(Time.UnscaledDeltaTime);
    }

    internal static void Ensure()
    {
        if (module is not null) return;
        module = new Module();
        EngineRuntime.RegisterModule(module);
    }

    internal static AudioVoice Start(AudioSource? source, AudioClip clip, bool loop, float delay, bool oneShot)
    {
        Ensure();
        var v = new AudioVoice { Clip = clip, Source = source, Loop = loop, Delay = MathF.Max(0f, delay), IsOneShot = oneShot };
        EngineRuntime.Current.Audio.Voices.Add(v);
        Mix(v);
        return v;
    }

    internal static void Stop(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
    }

    /// <summary>Moves every voice on by real seconds and works out its gain and pan.</summary>
    public static void Advance(float dt)
    {
        var voices = EngineRuntime.Current.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            if (v.Source is { } s && (!s.IsAlive || !s.SceneObject.ActiveInHierarchy || !s.Enabled))
            {
                // A source that goes away takes its sound with it.
                v.Finished = true;
                continue;
            }
            bool listenerPaused = AudioListener.Pause && !(v.Source?.IgnoreListenerPause ?? false);
            if (v.Paused || listenerPaused) { Mix(v); continue; }
            float step = dt;
            if (v.Delay > 0f)
            {
                v.Delay -= step;
                if (v.Delay > 0f) { Mix(v); continue; }
                step = -v.Delay;
                v.Delay = 0f;
            }
            v.Time += step * MathF.Max(0f, v.Pitch);
            float len = v.Clip.Length;
            if (len <= 0f) v.Finished = true;
            else if (v.Time >= len)
            {
                if (v.Loop) v.Time %= len;
                else { v.Time = len; v.Finished = true; }
            }
            Mix(v);
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Finished) continue;
            Released.Add(voices[i]);
            voices.RemoveAt(i);
        }
    }

    internal static void Mix(AudioVoice v)
    {
        var s = v.Source;
        float gain = AudioListener.Volume;
        float pan = 0f;
        if (s is not null)
        {
            if (s.IgnoreListenerVolume) gain = 1f;
            gain *= s.Mute ? 0f : s.Volume;
            v.Pitch = s.Pitch;
            if (s.SpatialBlend > 0f && s.IsAlive)
            {
                var (att, p) = s.Spatial(AudioListener.Position, AudioListener.Right);
                gain *= Mathx.LerpUnclamped(1f, att, s.SpatialBlend);
                pan = p * s.SpatialBlend;
            }
            pan = Mathx.Clamp(pan + s.PanStereo, -1f, 1f);
        }
        v.Gain = Mathx.Clamp01(gain * (v.IsOneShot ? v.OneShotScale : 1f));
        v.Pan = pan;
    }
}
