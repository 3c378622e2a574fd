namespace Engine.Audio;

/// <summary>
/// One sound playing (or paused, or waiting for its delay) as the device should hear it. The model advances
/// time itself, so a headless run reports the same times the device plays.
/// </summary>
public sealed class AudioVoice
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public AudioClip Clip { get; internal set; } = null!;

    public AudioSource? Source { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Seconds left before it starts.</summary>
    public float Delay { get; internal set; }

    public bool Paused { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>Loudness 0..1 after volume, mute, the listener and distance.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left to 1 right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>Bumped when the time jumps (a seek or a restart) so the device starts over from <see cref="Time"/>.</summary>
    public int SeekVersion { get; internal set; }

    public bool IsOneShot { get; internal set; }

    internal float OneShotScale = 1f;

    /// <summary>The device's handle for this voice.</summary>
    public object? BackendHandle { get; set; }

    public bool Audible => !Finished && !Paused && Delay <= 0f;
}
