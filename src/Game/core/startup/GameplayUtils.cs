using System.Globalization;
using Corvel.Framework;
using Engine;
using Game.Managers;

/// <summary>Pause and resume by the time scale with game sound muted, and screenshots.</summary>
public static class GameplayUtils
{
    public static float _currentTimeScale = 1f;

    static GameplayUtils() => RuntimeResetHooks.Register(() => _currentTimeScale = 1f);

    public static bool OnPause => Time.TimeScale == 0f;

    /// <summary>Remembers the scale in force (a second pause keeps the first), stops time and mutes game sound.</summary>
    public static void PauseGame()
    {
        if (Time.TimeScale > 0f) _currentTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        SoundManager.instance.GameSoundMuted = true;
    }

    public static void ResumeGame()
    {
        SoundManager.instance.GameSoundMuted = false;
        Time.TimeScale = _currentTimeScale;
    }

    public static void PerformScreenshot() => PerformScreenshot(0);

    /// <summary>Saves the next frame at <paramref name="superSize"/> times the screen resolution (0 and 1: as shown); the name keeps the screen's size.</summary>
    public static void PerformScreenshot(int superSize)
    {
        string path = ScreenshotPath(Clock.Now);
        Application.CaptureScreenshot(path, superSize);
        Debug.Log("Screenshot saved to location: " + path);
    }

    /// <summary>
    /// The file of a screenshot taken at a local time. The 24-hour clock keeps two shots twelve hours
    /// apart from sharing a name.
    /// </summary>
    public static string ScreenshotPath(DateTime localTime) =>
        Application.PersistentDataPath + "/screen-" + Screen.Width + "x" + Screen.Height + "-" + localTime.ToString("yyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
}
