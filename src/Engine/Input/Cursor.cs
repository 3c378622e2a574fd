namespace Engine;

/// <summary>
/// The pointer's visibility and lock state. The desktop host applies a change when it is told of
/// one; setting a value the pointer already has is not a change, so callers may set it every frame.
/// </summary>
public static class Cursor
{
    private static bool visible = true;
    private static CursorLockMode lockState = CursorLockMode.None;

    static Cursor() => EngineRuntime.RegisterModule(new ResetModule());

    /// <summary>Raised after the visibility or lock state actually changed (the host applies it then).</summary>
    public static event Action? Changed;

    /// <summary>How many real changes were made since the runtime started.</summary>
    public static int ChangeCount { get; private set; }

    public static bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            OnChanged();
        }
    }

    public static CursorLockMode LockState
    {
        get => lockState;
        set
        {
            if (lockState == value) return;
            lockState = value;
            OnChanged();
        }
    }

    private static void OnChanged()
    {
        ChangeCount++;
        Changed?.Invoke();
    }

    private sealed class ResetModule : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Cursor;

        public void OnReset()
        {
            visible = true;
            lockState = CursorLockMode.None;
            ChangeCount = 0;
        }
    }
}
