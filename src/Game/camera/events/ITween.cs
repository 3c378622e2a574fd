namespace Game.Character.Events;

/// <summary>
/// A smooth change of one parameter of one set, eased over <see cref="time"/> seconds. It writes
/// into the configuration the volume changed on entry, wherever the camera has gone since.
/// </summary>
public abstract class ITween
{
    public string mode = "";
    public string key = "";
    public float time;
    public float timeout;
    public Config? config;

    /// <summary>Writes the value at <paramref name="t"/> (0 start, 1 end) into set <see cref="mode"/>, key <see cref="key"/>.</summary>
    public abstract void Interpolate(float t);
}
