using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound: samples made in code (tones, noise bursts, chords) or read from a WAV or OGG file under
/// resources/sounds. A clip has a name and a length; an OGG clip keeps its file for the device to decode.
/// A clip made in code renders its samples the first time they are asked for (when it is first played),
/// so sounds that are made at start-up but never heard, or heard later, cost the start nothing.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    public string Name { get; set; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples in -1..1, or null for a file the device decodes itself.</summary>
    public float[]? Samples
    {
        get
        {
            if (samples is null && render is { } make)
            {
                samples = make();
                render = null;
            }
            return samples;
        }
    }

    /// <summary>Whether the samples exist yet: a clip made in code has none until they are first asked for.</summary>
    public bool IsRendered => render is null;

    /// <summary>The file a compressed clip plays from.</summary>
    public string? FilePath { get; }

    public int SampleCount => samples is not null ? samples.Length / Math.Max(1, Channels) : render is not null ? renderedCount : (int)(Length * Frequency);

    private float[]? samples;
    private Func<float[]>? render;
    private readonly int renderedCount;

    /// <summary>The device's loaded copy.</summary>
    public object? BackendHandle { get; set; }

    private AudioClip(string name, float length, int frequency, int channels, float[]? samples, string? file)
    {
        Name = name;
        Length = length;
        Frequency = frequency;
        Channels = channels;
        this.samples = samples;
        FilePath = file;
    }

    /// <summary>A mono clip of <paramref name="count"/> samples that <paramref name="make"/> renders when they are first asked for.</summary>
    private AudioClip(string name, int count, int frequency, Func<float[]> make) : this(name, count / (float)frequency, frequency, 1, null, null)
    {
        render = make;
        renderedCount = count;
    }

    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int frequency = DefaultFrequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, samples.Length / (float)channels / frequency, frequency, channels, samples, null);
    }

    /// <summary>A tone with short fades at both ends so it does not click.</summary>
    public static AudioClip Tone(string name, float frequencyHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int sampleRate = DefaultFrequency)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int n = Math.Max(1, (int)(seconds * sampleRate));
        return new AudioClip(name, n, sampleRate, () =>
        {
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float phase = frequencyHz * i / sampleRate;
                s[i] = Wave(wave, phase) * volume * Envelope(i, n, sampleRate);
            }
            return s;
        });
    }

    /// <summary>Several tones at once, each at an equal share of the volume.</summary>
    public static AudioClip Chord(string name, float[] frequenciesHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int sampleRate = DefaultFrequency)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int n = Math.Max(1, (int)(seconds * sampleRate));
        // A copy: the caller may reuse its array before the clip is first played.
        var frequencies = (float[])frequenciesHz.Clone();
        return new AudioClip(name, n, sampleRate, () =>
        {
            var s = new float[n];
            float share = frequencies.Length == 0 ? 0f : volume / frequencies.Length;
            for (int i = 0; i < n; i++)
            {
                float v = 0f;
                foreach (var f in frequencies) v += Wave(wave, f * i / sampleRate);
                s[i] = v * share * Envelope(i, n, sampleRate);
            }
            return s;
        });
    }

    /// <summary>A burst of noise decaying exponentially (gunshots, impacts); seeded so it is the same every run.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decayPerSecond = 8f, int seed = 1, int sampleRate = DefaultFrequency)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int n = Math.Max(1, (int)(seconds * sampleRate));
        return new AudioClip(name, n, sampleRate, () =>
        {
            var s = new float[n];
            var rng = new Random(seed);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / sampleRate;
                s[i] = (float)(rng.NextDouble() * 2.0 - 1.0) * volume * MathF.Exp(-decayPerSecond * t) * Envelope(i, n, sampleRate);
            }
            return s;
        });
    }

    private static float Wave(Waveform w, float phase)
    {
        float f = phase - MathF.Floor(phase);
        return w switch
        {
            Waveform.Square => f < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(f - 0.5f) - 1f,
            Waveform.Sawtooth => 2f * f - 1f,
            _ => MathF.Sin(2f * MathF.PI * f),
        };
    }

    private static float Envelope(int i, int n, int rate)
    {
        int fade = Math.Min(n / 4, rate / 200); // 5 ms
        if (fade <= 0) return 1f;
        if (i < fade) return (float)i / fade;
        if (i >= n - fade) return (float)(n - 1 - i) / fade;
        return 1f;
    }

    /// <summary>A clip from resources ("sounds/click" finds sounds/click.wav or .ogg); null with a warning when missing or unreadable.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Contains("..") || Path.IsPathRooted(resourcePath)) return null;
        var basePath = Path.Combine(Resources.Root, resourcePath);
        foreach (var ext in new[] { "", ".wav", ".ogg" })
        {
            var file = basePath + ext;
            if (!File.Exists(file)) continue;
            try { return LoadFile(file); }
            catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
            {
                Debug.LogWarning($"Sound '{resourcePath}' could not be read: {e.Message}");
                return null;
            }
        }
        Debug.LogWarning($"Sound not found: {resourcePath}");
        return null;
    }

    public static AudioClip LoadFile(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var bytes = DataFile.ReadAllBytes(file);
        if (bytes.Length >= 12 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return ReadWav(name, bytes);
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
        {
            var (rate, channels, seconds) = OggInfo(bytes);
            return new AudioClip(name, seconds, rate, channels, null, file);
        }
        throw new FormatException("not a WAV or OGG file");
    }

    private static AudioClip ReadWav(string name, byte[] b)
    {
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > b.Length) size = b.Length - body;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0) throw new FormatException("WAV data before its format");
                var data = b.AsSpan(body, size);
                float[] s;
                if (format == 3 && bits == 32)
                {
                    s = new float[data.Length / 4];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                }
                else if (bits == 16)
                {
                    s = new float[data.Length / 2];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                }
                else if (bits == 8)
                {
                    s = new float[data.Length];
                    for (int i = 0; i < s.Length; i++) s[i] = (data[i] - 128) / 128f;
                }
                else throw new FormatException($"WAV with {bits}-bit samples is not supported");
                return FromSamples(name, s, channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("WAV without data");
    }

    /// <summary>Rate and channels from the identification header; length from the last page's sample position.</summary>
    private static (int Rate, int Channels, float Seconds) OggInfo(byte[] b)
    {
        int rate = 0, channels = 0;
        for (int i = 0; i + 16 < b.Length && i < 4096; i++)
        {
            if (b[i] == 1 && b[i + 1] == 'v' && b[i + 2] == 'o' && b[i + 3] == 'r' && b[i + 4] == 'b' && b[i + 5] == 'i' && b[i + 6] == 's')
            {
                channels = b[i + 11];
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 12));
                break;
            }
        }
        if (rate <= 0 || channels <= 0) throw new FormatException("OGG without a Vorbis header");
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] != 'O' || b[i + 1] != 'g' || b[i + 2] != 'g' || b[i + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
            if (granule > 0) return (rate, channels, granule / (float)rate);
        }
        throw new FormatException("OGG without a final page");
    }
}
