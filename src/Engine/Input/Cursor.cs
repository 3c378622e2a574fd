namespace Engine;

/// <summary>
/// The pointer's visibility and lock state. The desktop host applies a change when it is told of
/// one; setting a value the pointer already has is not a change, so callers may set it every frame.
/// </summary>
public static class Cursor
{
    // By reference into the runtime: a read is the runtime's field and the value's, nothing between.
    private static ref InputState S => ref EngineRuntime.Current.Input;

    /// <summary>Raised after the visibility or lock state actually changed (the host applies it then).</summary>
    public static event Action? Changed;

    /// <summary>How many real changes were made since the runtime started.</summary>
    public static int ChangeCount => S.CursorChangeCount;

    public static bool Visible
    {
        get => S.CursorVisible;
        set
        {
            ref var s = ref S;
            if (s.CursorVisible == value) return;
            s.CursorVisible = value;
            OnChanged(ref s);
        }
    }

    public static CursorLockMode LockState
    {
        get => S.CursorLockState;
        set
        {
            ref var s = ref S;
            if (s.CursorLockState == value) return;
            s.CursorLockState = value;
            OnChanged(ref s);
        }
    }

    private static void OnChanged(ref InputState s)
    {
        s.CursorChangeCount++;
        Changed?.Invoke();
    }
}
