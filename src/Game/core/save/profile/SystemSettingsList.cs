namespace Corvel.Framework;

/// <summary>Device settings kept by a new game; the names are also their profile keys.</summary>
public enum SystemSettingsList
{
    QualityLevel = 0,
    FarClipPlane = 1,
    SoundVolume = 2,
    MusicVolume = 3,
    PerformanceDetected = 4,
}
