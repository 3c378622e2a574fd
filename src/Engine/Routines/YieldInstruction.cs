namespace Engine;

/// <summary>Base of the engine's built-in waits. They hold no per-routine state, so one object can serve any number of routines.</summary>
public abstract class YieldInstruction
{
}
