/*
 * Mirrors the sound model's voice list onto device sounds, matched by voice id. Each clip is
 * loaded once into a base sound; a voice plays either an alias of it or, when it begins part way
 * in, a cropped copy of its own, and the Owned flag decides how that sound is freed. Update first
 * frees what the model released, then builds, adjusts, pauses or restarts the remaining voices.
 * Aliases share the base sound's sample data, so base sounds have to outlive them.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the sound model's voices on the audio device: one sound alias per voice, its volume, pitch and
/// pan set each frame, restarted from the model's time after a seek. Without a device it stays silent.
/// Entry points: <see cref="Init"/> once, <see cref="Update"/> after every frame, <see cref="Shutdown"/> at exit.
/// </summary>
public static unsafe class AudioOutput
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool Owned;        // a cut copy made for a seek, unloaded with the voice
        /// <summary>
        /// Compared with the model's counter in Update; a difference makes the device sound be
        /// rebuilt at the model's time.
        /// </summary>
        public int SeekVersion = -1;
        public bool Started;
        public bool Paused;
    }

    /// <summary>
    /// Keyed by reference, so two clip objects with the same content each get their own base sound.
    /// Failed loads are kept too, as empty sounds.
    /// </summary>
    private static readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<int, Voice> voices = new();
    private static bool ready;

    public static bool Ready => ready;

    public static void Init()
    {
        if (ready) return;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // A missing native library or entry point counts as having no device, so the game
            // still starts.
            ready = false;
        }
        if (!ready) Debug.LogWarning("No sound device: the game runs without sound");
        AudioSystem.HasDevice = ready;
    }

    public static void Update()
    {
        if (!ready)
        {
            // Releases still have to be drained without a device, or the list would keep its
            // entries.
            AudioSystem.Released.Clear();
            return;
        }
        foreach (var v in AudioSystem.Released)
        {
            // A voice released before it got a device sound, for example during its delay, has no
            // entry here.
            if (!voices.Remove(v.Id, out var h)) continue;
            Release(h);
        }
        AudioSystem.Released.Clear();
        var list = AudioSystem.Voices;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            // A delayed voice gets no device sound until its delay has run out; one that already
            // has an entry is processed regardless.
            if (v.Delay > 0f && !voices.ContainsKey(v.Id)) continue;
            if (!voices.TryGetValue(v.Id, out var h))
            {
                h = new Voice();
                voices[v.Id] = h;
            }
            if (h.SeekVersion != v.SeekVersion || h.Sound.FrameCount == 0)
            {
                // Sounds cannot seek: a seek (or a start part way in) plays a copy cut at the model's time.
                if (h.Sound.FrameCount != 0) Release(h);
                // On failure the sound stays empty, so the next frame tries again; a base sound
                // that failed is cached, which keeps the retry from loading it anew.
                if (!MakeSound(v, h)) continue;
                h.SeekVersion = v.SeekVersion;
                h.Started = false;
            }
            Raylib.SetSoundVolume(h.Sound, v.Gain);
            // The floor keeps a zero or negative pitch from reaching the library.
            Raylib.SetSoundPitch(h.Sound, MathF.Max(0.01f, v.Pitch));
            // Maps the model's -1 to 1 onto the library's 0 to 1 in reverse: -1 gives 1, 0 gives
            // 0.5 and 1 gives 0.
            Raylib.SetSoundPan(h.Sound, 0.5f - v.Pan * 0.5f);
            if (!v.Audible)
            {
                // Pausing keeps the position for a later resume. A sound that has already ended is
                // not marked paused.
                if (h.Started && !h.Paused && Raylib.IsSoundPlaying(h.Sound))
                {
                    Raylib.PauseSound(h.Sound);
                    h.Paused = true;
                }
                continue;
            }
            if (!h.Started)
            {
                Raylib.PlaySound(h.Sound);
                h.Started = true;
                h.Paused = false;
            }
            else if (h.Paused)
            {
                Raylib.ResumeSound(h.Sound);
                h.Paused = false;
            }
            else if (!Raylib.IsSoundPlaying(h.Sound) && v.Loop)
            {
                // A looping voice whose cut copy ran out starts again from the whole clip.
                if (h.Owned)
                {
                    Release(h);
                    h.Sound = Raylib.LoadSoundAlias(BaseSound(v.Clip));
                }
                Raylib.PlaySound(h.Sound);
            }
        }
    }

    private static bool MakeSound(AudioVoice v, Voice h)
    {
        var baseSound = BaseSound(v.Clip);
        if (baseSound.FrameCount == 0) return false;
        // The model's time in seconds becomes a frame index: 1.5 s at 44100 Hz is frame 66150. An
        // index at or before the start, or past the end, uses the whole clip through an alias.
        int frame = (int)(v.Time * v.Clip.Frequency);
        if (frame <= 0 || frame >= v.Clip.SampleCount)
        {
            h.Sound = Raylib.LoadSoundAlias(baseSound);
            h.Owned = false;
            return true;
        }
        var wave = WaveOf(v.Clip);
        if (wave.Data == null) return false;
        Raylib.WaveCrop(ref wave, frame, (int)wave.SampleCount);
        h.Sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        h.Owned = true;
        return h.Sound.FrameCount != 0;
    }

    private static Sound BaseSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        if (clip.Samples is null && clip.FilePath is not null) s = Raylib.LoadSound(clip.FilePath);
        else
        {
            var wave = WaveOf(clip);
            s = wave.Data == null ? default : Raylib.LoadSoundFromWave(wave);
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
        if (s.FrameCount == 0) Debug.LogWarning($"Sound '{clip.Name}' could not be loaded on the device");
        // Stored even when empty, so a broken clip is loaded and warned about once until Shutdown
        // clears the cache.
        clips[clip] = s;
        clip.BackendHandle = s;
        return s;
    }

    /// <summary>A 16-bit copy of a clip's samples (or the decoded file) that the caller unloads.</summary>
    private static Wave WaveOf(AudioClip clip)
    {
        if (clip.Samples is null)
            return clip.FilePath is not null ? Raylib.LoadWave(clip.FilePath) : default;
        var samples = clip.Samples;
        // Allocated by the library because UnloadWave frees it with the library's own allocator.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        // Clamping first keeps the cast within 16 bits: 1.5 becomes 32767, 0.5 becomes 16383 and
        // -1 becomes -32767.
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        // The count is per channel: 88200 interleaved stereo samples make 44100 frames.
        return new Wave
        {
            SampleCount = (uint)(samples.Length / clip.Channels),
            SampleRate = (uint)clip.Frequency,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
    }

    private static void Release(Voice h)
    {
        if (h.Sound.FrameCount == 0) return;
        Raylib.StopSound(h.Sound);
        // Unloading an alias leaves the shared sample data alone; a cropped copy owns its data and
        // needs the full unload.
        if (h.Owned) Raylib.UnloadSound(h.Sound);
        else Raylib.UnloadSoundAlias(h.Sound);
        h.Sound = default;
        h.Owned = false;
    }

    public static void Shutdown()
    {
        if (!ready) return;
        // Voices go before clips, since their aliases still point into the base sounds' data.
        foreach (var h in voices.Values) Release(h);
        voices.Clear();
        foreach (var s in clips.Values) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
        AudioSystem.HasDevice = false;
    }
}
