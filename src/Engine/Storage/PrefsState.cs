namespace Engine;

/// <summary>A runtime's preference store: the values once read from the data folder, and whether they await a write.</summary>
internal sealed class PrefsState
{
    /// <summary>Null until first used: the file is read then, from the data folder of that moment.</summary>
    public Dictionary<string, string>? Values;
    public bool Dirty;
    public float LastWrite = float.NegativeInfinity;
    public float AutoSaveInterval = 1f;
    public int Writes;
}
