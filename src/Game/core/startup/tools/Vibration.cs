using Engine.Services;

namespace Corvel.Framework;

/// <summary>
/// The device vibration facade over the platform's vibrator. A desktop has none: requests are checked,
/// recorded and logged by the engine's stand-in, and <see cref="HasVibrator"/> says so.
/// </summary>
public static class Vibration
{
    public static void Vibrate() => PlatformServices.Vibrator.Vibrate();

    public static void Vibrate(long milliseconds) => PlatformServices.Vibrator.Vibrate(milliseconds);

    public static void Vibrate(long[] pattern, int repeat) => PlatformServices.Vibrator.Vibrate(pattern, repeat);

    public static void Cancel() => PlatformServices.Vibrator.Cancel();

    public static bool HasVibrator() => PlatformServices.Vibrator.HasVibrator;

    public static bool isAndroid() => false;
}
