namespace Engine;

/// <summary>A wait the routine keeps until <see cref="KeepWaiting"/> turns false (checked once per frame).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
