namespace Engine;

/// <summary>Resumes after the frame is drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
