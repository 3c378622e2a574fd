namespace Engine.Audio;

/// <summary>Where a runtime's game is heard from, and its master volume and pause.</summary>
internal sealed class AudioState
{
    /// <summary>Listeners on active objects, oldest first: the newest is the one heard.</summary>
    public readonly List<AudioListener> Listeners = new();
    public float Volume = 1f;
    public bool Pause;
}
