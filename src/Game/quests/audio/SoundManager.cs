/*
 * Keeps one sound volume and one music volume, read from BaseProfile when the instance is created
 * and written back by each set call. Sound and GameSound share the sound volume but have separate
 * mute flags and callback lists. Muting changes only what listeners are told, never the stored
 * volume, and the flags themselves are not saved.
 */
using Corvel.Framework;

namespace Game.Managers;

/// <summary>
/// The two persisted volumes and the three mute flags, announced on one callback list per sound type.
/// Created on first use and kept for the whole run.
/// </summary>
public class SoundManager
{
    public enum SoundType
    {
        Sound = 0,
        Music = 1,
        GameSound = 2,
    }

    public delegate void ValueChanged(float newValue);

    private static SoundManager? _instance;

    /// <summary>
    /// After a reset the next read of instance builds a new object from the profile, with mutes off
    /// and empty callback lists, so listeners have to subscribe again.
    /// </summary>
    static SoundManager() => RuntimeResetHooks.Register(() => _instance = null);

    /// <summary>
    /// Plain delegate fields, so subscribe with +=; a bare assignment would drop the other
    /// listeners.
    /// </summary>
    public ValueChanged? SoundChanged;
    public ValueChanged? GameSoundChanged;
    public ValueChanged? MusicChanged;

    private bool _soundMuted;
    private bool _gameSoundMuted;
    private bool _musicMuted;
    private float _soundValue = -1f;
    private float _musicValue = -1f;

    private SoundManager()
    {
        _soundValue = BaseProfile.SoundVolume;
        _musicValue = BaseProfile.MusicVolume;
    }

    public static SoundManager instance => _instance ??= new SoundManager();

    public bool SoundMuted
    {
        get => _soundMuted;
        set
        {
            _soundMuted = value;
            // Runs after the flag is stored because SetSoundValue reads it: at volume 0.7, muting
            // announces 0 and unmuting announces 0.7 again.
            SetSoundValue(_soundValue);
        }
    }

    public bool GameSoundMuted
    {
        get => _gameSoundMuted;
        set
        {
            _gameSoundMuted = value;
            SetSoundValue(_soundValue);
        }
    }

    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            SetMusicValue(_musicValue);
        }
    }

    /// <summary>Tells the listeners first (they still read the old volume), then stores the new one.</summary>
    public void SetSoundValue(float value)
    {
        SoundChanged?.Invoke(SoundMuted ? 0f : value);
        GameSoundChanged?.Invoke(GameSoundMuted ? 0f : value);
        _soundValue = value;
        BaseProfile.SoundVolume = value;
    }

    public void SetMusicValue(float value)
    {
        MusicChanged?.Invoke(MusicMuted ? 0f : value);
        _musicValue = value;
        BaseProfile.MusicVolume = value;
    }

    /// <summary>
    /// Returns the stored volume even while muted, so a caller that needs silence must check the
    /// flag itself.
    /// </summary>
    public float GetSoundValue() => _soundValue;

    public float GetMusicValue() => _musicValue;

    public float GetValueByType(SoundType type) => type == SoundType.Music ? GetMusicValue() : GetSoundValue();

    public void SetValueByType(float value, SoundType type)
    {
        if (type == SoundType.Music) SetMusicValue(value);
        else SetSoundValue(value);
    }

    public ValueChanged? AddValueChangeByType(SoundType type, ValueChanged listener)
    {
        switch (type)
        {
            case SoundType.Sound: SoundChanged += listener; break;
            case SoundType.Music: MusicChanged += listener; break;
            case SoundType.GameSound: GameSoundChanged += listener; break;
        }
        return SoundChanged;
    }
}
