namespace Engine.Audio;

/// <summary>What a runtime plays, where its game is heard from, and its master volume and pause.</summary>
internal sealed class AudioState
{
    public readonly List<AudioVoice> Voices = new();

    /// <summary>Listeners on active objects, oldest first: the newest is the one heard.</summary>
    public readonly List<AudioListener> Listeners = new();
    public float Volume = 1f;
    public bool Pause;

    /// <summary>The runtime is replaced: the device still plays its voices and must be told to let them go.</summary>
    public void Release()
    {
        AudioSystem.Released.AddRange(Voices);
        Voices.Clear();
    }
}
