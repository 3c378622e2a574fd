using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Game.Managers;

namespace Game.GlobalComponent;

/// <summary>
/// The gameplay scene's player of short sounds at world points: each plays on a pooled sound object that
/// goes back to the pool when its clip has ended.
/// </summary>
public class PointSoundManager : Behaviour
{
    [Serializable]
    public class AudioClipConfig
    {
        public string name = "";
        public SceneObject? specificPointSound;
        public AudioClip? clip;
        public float volume = 1f;
        public TypeOfSound type = TypeOfSound.None;
    }

    private static PointSoundManager? instance;

    static PointSoundManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The default sound-object template; each copy carries an audio source.</summary>
    public SceneObject? pointSound;

    public SceneObject? SamplePointSound3D;
    public float Volume = 1f;
    public List<AudioClipConfig> AudioClips = new();
    public float currentVolume;

    private readonly List<AudioClipConfig> matches = new();

    /// <summary>The registered manager; none (reported) when the scene has none.</summary>
    public static PointSoundManager? Instance
    {
        get
        {
            if (instance == null) Debug.LogError("PointSoundManager is no initialized");
            return instance;
        }
    }

    public static bool InstanceExists => instance != null;

    private bool followsSettings;

    public override void Awake() => instance ??= this;

    /// <summary>
    /// Ties the volume to the sound settings at the first sound rather than at creation: reading the settings
    /// stores their defaults, and a scene that only loads must leave the profile as it found it.
    /// </summary>
    private void FollowSettings()
    {
        if (followsSettings) return;
        followsSettings = true;
        currentVolume = SoundManager.instance.GetSoundValue() * Volume;
        SoundManager.instance.GameSoundChanged += v => currentVolume = Volume * v;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void PlaySoundAtPoint(Vector3 position, TypeOfSound type)
    {
        FollowSettings();
        matches.Clear();
        foreach (var row in AudioClips)
            if (row.type == type) matches.Add(row);
        if (matches.Count == 0)
        {
            Debug.LogError("Wrong type");
            return;
        }
        var pick = matches[Rand.Range(0, matches.Count)];
        matches.Clear();
        PlaySound(pick.clip, position, currentVolume * pick.volume, pick.specificPointSound);
    }

    public void PlaySoundAtPoint(Vector3 position, string soundName)
    {
        FollowSettings();
        AudioClipConfig? found = null;
        foreach (var row in AudioClips)
            if (string.Equals(row.name, soundName, StringComparison.Ordinal)) found = row;
        if (found?.clip is null)
        {
            Debug.LogError("Wrong sound name");
            return;
        }
        PlaySound(found.clip, position, currentVolume * found.volume, found.specificPointSound);
    }

    public void PlaySoundAtPoint(Vector3 position, AudioClip? clip, float volume)
    {
        FollowSettings();
        PlaySound(clip, position, currentVolume * volume, null);
    }

    public void PlayCustomClipAtPoint(Vector3 position, AudioClip? clip, SceneObject? template = null)
    {
        FollowSettings();
        PlaySound(clip, position, currentVolume, template);
    }

    public void Play3DSoundOnPoint(Vector3 position, AudioClip? clip)
    {
        FollowSettings();
        PlaySound(clip, position, currentVolume, SamplePointSound3D);
    }

    private void PlaySound(AudioClip? clip, Vector3 position, float volume, SceneObject? template)
    {
        if (clip is null) return;
        var t = template ?? pointSound;
        if (t is null || !PoolManager.InstanceExists) return;
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(t);
        copy.Transform.Position = position;
        var source = copy.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.Clip = clip;
            source.Volume = volume;
            source.Play();
        }
        pool.ReturnToPoolWithDelay(copy, clip.Length);
    }
}
