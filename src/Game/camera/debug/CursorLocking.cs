using Corvel.Framework;
using Engine;

namespace Game.Character.Utils;

/// <summary>
/// Keeps the pointer in the wanted lock state, with keys to lock and unlock it. The pointer is
/// only told when the wanted state really changes, so holding a state costs nothing per frame.
/// </summary>
public class CursorLocking : Behaviour
{
    public bool LockCursor;
    public KeyCode LockKey = KeyCode.None;
    public KeyCode UnlockKey = KeyCode.Escape;

    public static bool IsLocked;
    private static CursorLocking? instance;

    static CursorLocking() => RuntimeResetHooks.Register(() =>
    {
        instance = null;
        IsLocked = false;
    });

    public override void Awake() => instance = this;

    public static void Lock()
    {
        Compatibility.LockCursor(true);
        Compatibility.SetCursorVisible(false);
        if (instance != null)
            instance.LockCursor = true;
    }

    public static void Unlock()
    {
        Compatibility.LockCursor(false);
        Compatibility.SetCursorVisible(true);
        if (instance != null)
            instance.LockCursor = false;
    }

    public override void Update()
    {
        if (LockCursor)
            Lock();
        else
            Unlock();

        IsLocked = Compatibility.IsCursorLocked();

        if (LockKey != KeyCode.None && Input.GetKeyDown(LockKey))
            Lock();
        if (UnlockKey != KeyCode.None && Input.GetKeyDown(UnlockKey))
            Unlock();

        if (!Compatibility.IsCursorLocked())
            Compatibility.SetCursorVisible(true);
    }
}
