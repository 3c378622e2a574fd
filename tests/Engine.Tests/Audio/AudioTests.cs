/*
 * Exercises clips, sources, the listener and the shared voice list without real sound output. Most
 * playback tests build a speaker through Source, call Play, step the host by whole frames, then
 * read the source's Time or the gain, pan and count in AudioSystem.Voices. Each frame lasts 0.02
 * s, so every expected time is a frame count times that step, scaled by pitch where one is set.
 * Voices are looked at only after frames have run, except where a test checks that a seek
 * registers at once. Clip tests need no frames and inspect samples, lengths and loading directly.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    public AudioTests() => Host.FrameDelta = 0.02f;

    /// <summary>
    /// Leaves the source silent, so a test can set blend, loop or roll-off before calling Play.
    /// Without a position the object stays at its default place.
    /// </summary>
    private static AudioSource Source(AudioClip clip, Vector3? at = null)
    {
        var so = new SceneObject("Speaker");
        if (at is { } p) so.Transform.Position = p;
        var s = so.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void Synthesised_clips_have_their_length_and_levels()
    {
        var tone = AudioClip.Tone("beep", 440f, 0.5f, 0.8f);
        var chord = AudioClip.Chord("major", new[] { 261.6f, 329.6f, 392f }, 1f, 0.9f);
        var noise = AudioClip.Noise("shot", 0.25f, 1f, decayPerSecond: 20f);
        Assert.Equal(0.5f, tone.Length, 4);
        Assert.Equal(1f, chord.Length, 4);
        Assert.Equal(0.25f, noise.Length, 4);
        Assert.InRange(tone.Samples!.Max(), 0.7f, 0.8001f);
        Assert.All(chord.Samples!, v => Assert.InRange(v, -0.9001f, 0.9001f));
        Assert.Equal(0f, tone.Samples![0]);
        // At 44100 samples a second the burst has 11025 samples, so the tail is the last 1025. By
        // sample 10000 the decay is exp(-20 * 10000 / 44100), about 0.011, far under the 20%
        // limit.
        float head = noise.Samples!.Take(2000).Max(MathF.Abs), tail = noise.Samples!.Skip(10000).Max(MathF.Abs);
        Assert.True(tail < head * 0.2f, "the burst decays");
    }

    public static TheoryData<string> MadeKinds => new() { "tone", "chord", "noise" };

    private static AudioClip Make(string kind, float[] chordNotes) => kind switch
    {
        "tone" => AudioClip.Tone("t", 440f, 10f, 0.8f),
        "chord" => AudioClip.Chord("c", chordNotes, 10f, 0.9f),
        _ => AudioClip.Noise("n", 10f, 1f, decayPerSecond: 0.5f, seed: 7),
    };

    /// <summary>
    /// Sounds made at start-up and never heard (a headless run, a flight never taken) cost the start
    /// nothing: the samples are rendered when first asked for, and are what making them at once gave.
    /// </summary>
    [Theory]
    [MemberData(nameof(MadeKinds))]
    public void A_made_clip_renders_its_samples_when_first_asked_and_they_are_the_same_as_made_at_once(string kind)
    {
        // Allocated before the byte count starts, so the array is not charged to the clip.
        var notes = new[] { 261.6f, 329.6f, 392f };
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clip = Make(kind, notes);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten seconds of samples are 1.7 MB; what is made before they are asked for is a few small objects.
        Assert.InRange(made, 0, 4096);
        // Length and SampleCount are read between two IsRendered checks, which proves that asking
        // for either does not trigger the rendering.
        Assert.False(clip.IsRendered);
        Assert.Equal(441000, clip.SampleCount);
        Assert.Equal(10f, clip.Length, 4);
        Assert.False(clip.IsRendered);

        // A chord's notes changed after it was made do not change it.
        notes[0] = 1000f;
        var samples = clip.Samples!;
        Assert.True(clip.IsRendered);
        // A second read must give the same array, so the rendering happens once and is kept.
        Assert.Same(samples, clip.Samples);
        Assert.Equal(441000, samples.Length);
        Assert.Equal(441000, clip.SampleCount);

        const int rate = AudioClip.DefaultFrequency;
        // 44100 / 200 gives 220 samples, a 5 ms ramp at each end.
        const int fade = rate / 200;
        // Uses the seed given in Make. The noise case draws one number per sample, so the loop
        // must visit the samples in order from zero to stay in step with the clip.
        var rng = new Random(7);
        for (int i = 0; i < samples.Length; i++)
        {
            // Rises from 0 at the first sample through 0.5 at sample 110 to 1 at sample 220, and
            // falls back to 0 on the very last sample.
            float envelope = i < fade ? (float)i / fade : i >= samples.Length - fade ? (float)(samples.Length - 1 - i) / fade : 1f;
            float expected = kind switch
            {
                "tone" => MathF.Sin(2f * MathF.PI * Frac(440f * i / rate)) * 0.8f * envelope,
                "chord" => (MathF.Sin(2f * MathF.PI * Frac(261.6f * i / rate)) + MathF.Sin(2f * MathF.PI * Frac(329.6f * i / rate)) + MathF.Sin(2f * MathF.PI * Frac(392f * i / rate))) * (0.9f / 3) * envelope,
                _ => (float)(rng.NextDouble() * 2.0 - 1.0) * 1f * MathF.Exp(-0.5f * ((float)i / rate)) * envelope,
            };
            // Compared exactly, with no tolerance, so even regrouping the float arithmetic on
            // either side can break the match.
            if (samples[i] != expected) Assert.Fail($"{kind} sample {i} is {samples[i]}, not {expected}");
        }
    }

    /// <summary>
    /// Keeps only the part of the phase within one cycle, so the sine gets a small argument even
    /// late in a long clip: 1.4966 cycles becomes 0.4966.
    /// </summary>
    private static float Frac(float phase) => phase - MathF.Floor(phase);

    [Fact]
    public void Headless_playback_advances_on_the_clock_and_stops_at_the_end()
    {
        var s = Source(AudioClip.Tone("beep", 440f, 0.5f));
        s.Play();
        Host.RunFrames(10);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        s.Pause();
        Host.RunFrames(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        // 16 frames add 0.32 s to the 0.2 s already played, which passes the 0.5 s end, so the
        // voice is dropped.
        Host.RunFrames(16);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void Loops_wrap_pitch_speeds_up_and_time_can_be_set()
    {
        var s = Source(AudioClip.Tone("hum", 110f, 1f));
        s.Loop = true;
        s.Pitch = 2f;
        s.Play();
        Host.RunFrames(30); // 0.6 s at double speed
        Assert.True(s.IsPlaying);
        // 1.2 s of clip time has gone by in a 1 s loop, leaving 0.2 s.
        Assert.Equal(0.2f, s.Time, 3);
        s.Time = 0.9f;
        // Checked before another frame runs, so the voice must carry the seek as soon as Time is
        // set.
        Assert.Equal(1, AudioSystem.Voices[0].SeekVersion);
        Host.Frame();
        // One frame at double pitch moves 0.04 s on from 0.9 s.
        Assert.Equal(0.94f, s.Time, 3);
    }

    [Fact]
    public void Sound_plays_on_while_time_is_paused_but_stops_with_the_listener_pause()
    {
        var s = Source(AudioClip.Tone("music", 220f, 10f));
        var ui = Source(AudioClip.Tone("click", 880f, 10f));
        ui.IgnoreListenerPause = true;
        s.Play();
        ui.Play();
        // Sound follows unscaled time: ten frames still advance it by 0.2 s.
        Time.TimeScale = 0f;
        Host.RunFrames(10);
        Assert.Equal(0.2f, s.Time, 3);
        AudioListener.Pause = true;
        Host.RunFrames(10);
        // The listener pause holds the music at 0.2 s, while the source that ignores it runs on to
        // 0.4 s.
        Assert.Equal(0.2f, s.Time, 3);
        Assert.Equal(0.4f, ui.Time, 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_delays_wait_and_stop_ends_everything()
    {
        var s = Source(AudioClip.Tone("engine", 80f, 5f));
        s.PlayDelayed(0.1f);
        s.PlayOneShot(AudioClip.Noise("horn", 0.15f), 0.5f);
        // Only 0.08 s has passed, less than the 0.1 s delay, so the clip has not moved though its
        // voice is already listed ahead of the one-shot.
        Host.RunFrames(4);
        Assert.Equal(0f, s.Time);
        Assert.Equal(2, AudioSystem.Voices.Count);
        Assert.Equal(0.5f, AudioSystem.Voices[1].Gain, 3);
        // At 0.2 s in total the clip has played for 0.1 s, and the 0.15 s one-shot has ended and
        // left the list.
        Host.RunFrames(6);
        Assert.Equal(0.1f, s.Time, 3);
        Assert.Single(AudioSystem.Voices);
        // Lasts longer than the single frame that follows, so an empty list can only come from
        // Stop.
        s.PlayOneShot(AudioClip.Noise("horn", 0.2f));
        s.Stop();
        Host.Frame();
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioSystem.Voices);
    }

    /// <summary>
    /// Logarithmic gain is minimum distance over distance, 1 / 4 = 0.25, and full inside the
    /// minimum. Linear gain falls evenly between the two distances: (10 - 5.5) / (10 - 1) = 0.5,
    /// and zero beyond the maximum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.1f)]   // held from the max distance of 10
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 12f, 0f)]
    public void Distance_roll_off_is_ours(AudioRolloffMode mode, float distance, float gain)
    {
        var listener = new SceneObject("Ears");
        listener.AddComponent<AudioListener>();
        var s = Source(AudioClip.Tone("t", 300f, 5f), new Vector3(0, 0, distance));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 10f;
        s.RolloffMode = mode;
        s.Play();
        Host.Frame();
        Assert.Equal(gain, AudioSystem.Voices.Single().Gain, 3);
    }

    [Fact]
    public void A_source_to_the_right_pans_right_and_half_blend_halves_it()
    {
        var listener = new SceneObject("Ears");
        listener.AddComponent<AudioListener>();
        var s = Source(AudioClip.Tone("t", 300f, 5f), new Vector3(3, 0, 0));
        s.SpatialBlend = 0.5f;
        s.Play();
        Host.Frame();
        Assert.Equal(0.5f, AudioSystem.Voices.Single().Pan, 3);
        // Half the gain ignores distance and half takes the roll-off of 1/3 at 3 units, giving
        // about 0.667. The minimum distance and mode are left at their defaults, which this number
        // depends on.
        Assert.Equal(0.5f + 0.5f / 3f, AudioSystem.Voices.Single().Gain, 3);
    }

    [Fact]
    public void Wav_files_are_read_and_ogg_lengths_come_from_the_file()
    {
        var dir = Path.Combine(DataDir, "res", "sounds");
        Directory.CreateDirectory(dir);
        // A 16-bit mono WAV of 1000 samples at 8 kHz.
        using (var w = new BinaryWriter(File.Create(Path.Combine(dir, "blip.wav"))))
        {
            // UTF-8 literals are written as raw bytes; a string would get a length prefix and
            // spoil the header.
            w.Write("RIFF"u8); w.Write(36 + 2000); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(2000);
            for (int i = 0; i < 1000; i++) w.Write((short)(i % 2 == 0 ? 16384 : -16384));
        }
        // An OGG stream: a first page with the identification header, a last page at sample 22050 of 44.1 kHz.
        var ogg = new List<byte>();
        ogg.AddRange("OggS"u8.ToArray()); ogg.AddRange(new byte[22]); ogg.Add(1); ogg.Add(30);
        ogg.Add(1); ogg.AddRange("vorbis"u8.ToArray()); ogg.AddRange(new byte[4]); ogg.Add(2); ogg.AddRange(BitConverter.GetBytes(44100)); ogg.AddRange(new byte[12]); ogg.Add(1);
        // The length comes from this page's 64-bit position: 22050 / 44100 = 0.5 s.
        ogg.AddRange("OggS"u8.ToArray()); ogg.Add(0); ogg.Add(4); ogg.AddRange(BitConverter.GetBytes(22050L)); ogg.AddRange(new byte[16]);
        File.WriteAllBytes(Path.Combine(dir, "song.ogg"), ogg.ToArray());
        Resources.Root = Path.Combine(DataDir, "res");
        try
        {
            var wav = AudioClip.Load("sounds/blip")!;
            Assert.Equal(0.125f, wav.Length, 4);
            // 16384 / 32768 = 0.5.
            Assert.Equal(0.5f, wav.Samples![0], 4);
            var song = AudioClip.Load("sounds/song")!;
            Assert.Equal(0.5f, song.Length, 4);
            Assert.Equal(2, song.Channels);
            // The OGG gives its length and channels without decoded samples.
            Assert.Null(song.Samples);
            Assert.Null(AudioClip.Load("sounds/none"));
            Assert.Contains(Logs, l => l.Text.Contains("Sound not found: sounds/none"));
        }
        finally
        {
            // The root is static, so it must not keep pointing into this test's folder.
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "resources");
        }
    }

    [Fact]
    public void A_destroyed_source_takes_its_sound_with_it()
    {
        var s = Source(AudioClip.Tone("t", 300f, 5f));
        s.Play();
        Host.Frame();
        // The clip lasts 5 s, so it cannot have ended by itself within these frames.
        EngineObject.Destroy(s.SceneObject);
        Host.RunFrames(2);
        Assert.Empty(AudioSystem.Voices);
    }
}
