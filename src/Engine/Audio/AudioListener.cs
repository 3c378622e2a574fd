using System.Numerics;

namespace Engine.Audio;

/// <summary>Where the game is heard from (one at a time), and the master volume and pause of game sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioState S => EngineRuntime.Current.Audio;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => S.Volume; set => S.Volume = Mathx.Clamp01(value); }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool Pause { get => S.Pause; set => S.Pause = value; }

    public static AudioListener? Current
    {
        get
        {
            var listeners = S.Listeners;
            return listeners.Count > 0 ? listeners[^1] : null;
        }
    }

    internal static Vector3 Position => Current?.Transform.Position ?? Camera.Main?.Transform.Position ?? Vector3.Zero;

    internal static Vector3 Right => Current?.Transform.Right ?? Camera.Main?.Transform.Right ?? Vector3.UnitX;

    internal override void OnActiveChanged(bool active)
    {
        var listeners = S.Listeners;
        if (active)
        {
            if (listeners.Count > 0) Debug.LogWarning("There are two audio listeners in the scene; the newest is used");
            if (!listeners.Contains(this)) listeners.Add(this);
        }
        else listeners.Remove(this);
    }

    internal override void OnDestroyedInternal() => S.Listeners.Remove(this);
}
