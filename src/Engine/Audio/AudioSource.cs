using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays clips at its object: volume, pitch, loop, mute, one-shots over the playing clip, delayed starts,
/// pause, stop, a readable and settable time, and 3D loudness by distance with our own roll-off.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? main;
    private readonly List<AudioVoice> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float pendingTime;

    public AudioClip? Clip { get; set; }

    public float Volume { get => volume; set => volume = Mathx.Clamp01(value); }

    public float Pitch { get => pitch; set => pitch = Mathx.Clamp(value, -3f, 3f); }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (main is not null) main.Loop = value; }
    }

    private bool loop;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plain 2D, 1 fully placed in the world.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Mathx.Clamp01(value); }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>-1 left to 1 right, added to the 3D pan.</summary>
    public float PanStereo { get; set; }

    public bool IgnoreListenerPause { get; set; }

    public bool IgnoreListenerVolume { get; set; }

    public int Priority { get; set; } = 128;

    /// <summary>The main clip is playing (waiting for a delay counts; paused does not).</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { Finished: false, Paused: false }) return true;
            foreach (var v in oneShots) if (!v.Finished && !v.Paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip; setting it seeks.</summary>
    public float Time
    {
        get => main is { Finished: false } ? main.Time : pendingTime;
        set
        {
            float len = Clip?.Length ?? 0f;
            float t = Mathx.Clamp(value, 0f, len);
            if (main is { Finished: false })
            {
                main.Time = t;
                main.SeekVersion++;
            }
            else pendingTime = t; // where the next Play starts
        }
    }

    public int TimeSamples
    {
        get => Clip is null ? 0 : (int)(Time * Clip.Frequency);
        set { if (Clip is not null) Time = value / (float)Clip.Frequency; }
    }

    public override void Awake()
    {
        AudioSystem.Ensure();
        if (PlayOnAwake && Clip is not null) Play();
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && main is null && started) Play();
    }

    public override void OnDisable()
    {
        StopAll();
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip is null)
        {
            Debug.LogWarning($"Audio source '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled && awoken) return;
        if (main is not null) AudioSystem.Stop(main);
        main = AudioSystem.Start(this, Clip, loop, delay, false);
        main.Time = pendingTime;
        pendingTime = 0f;
    }

    /// <summary>Plays a clip once over whatever is playing; stopping the source stops it too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        oneShots.RemoveAll(v => v.Finished);
        var v = AudioSystem.Start(this, clip, false, 0f, true);
        v.OneShotScale = Mathx.Clamp01(volumeScale);
        AudioSystem.Mix(v);
        oneShots.Add(v);
    }

    public void Pause()
    {
        if (main is { Finished: false }) main.Paused = true;
        foreach (var v in oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        if (main is { Finished: false }) main.Paused = false;
        foreach (var v in oneShots) v.Paused = false;
    }

    public void Stop() => StopAll();

    private void StopAll()
    {
        if (main is not null) AudioSystem.Stop(main);
        main = null;
        foreach (var v in oneShots) AudioSystem.Stop(v);
        oneShots.Clear();
    }

    /// <summary>Loudness by distance (0..1) and pan (-1..1) for a listener.</summary>
    internal (float Attenuation, float Pan) Spatial(Vector3 listener, Vector3 listenerRight)
    {
        var offset = Transform.Position - listener;
        float d = offset.Length();
        float min = MathF.Max(1e-3f, MinDistance), max = MathF.Max(min, MaxDistance);
        float att = RolloffMode switch
        {
            AudioRolloffMode.Linear => d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min),
            _ => d <= min ? 1f : min / MathF.Min(d, max),
        };
        float pan = d > 1e-4f ? Vector3.Dot(offset / d, listenerRight) : 0f;
        return (att, pan);
    }

    /// <summary>Plays a clip once at a place through a temporary object that goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var so = new SceneObject("One shot audio");
        so.Transform.Position = position;
        var src = so.AddComponent<AudioSource>();
        src.Clip = clip;
        src.SpatialBlend = 1f;
        src.Volume = volume;
        src.Play();
        Destroy(so, clip.Length * 1.05f + 0.05f);
    }
}
