using Engine;

namespace Game.Character.Utils;

/// <summary>The object switches of <see cref="Debug"/>, plus the pointer switches.</summary>
public static class Compatibility
{
    public static void SetVisible(SceneObject? obj, bool status, bool includeInactive) => Debug.SetVisible(obj, status, includeInactive);
    public static bool IsActive(SceneObject? obj) => Debug.IsActive(obj);
    public static void SetActive(SceneObject? obj, bool status) => Debug.SetActive(obj, status);
    public static void SetActiveRecursively(SceneObject? obj, bool status) => Debug.SetActiveRecursively(obj, status);
    public static void Destroy(SceneObject? obj, bool allowDestroyingAssets) => Debug.Destroy(obj, allowDestroyingAssets);
    public static void EnableCollider(SceneObject? obj, bool status) => Debug.EnableCollider(obj, status);

    public static void SetCursorVisible(bool status) => Cursor.Visible = status;

    /// <summary>True holds the pointer at the window centre; false only keeps it inside the window.</summary>
    public static void LockCursor(bool status) => Cursor.LockState = status ? CursorLockMode.Locked : CursorLockMode.Confined;

    public static bool IsCursorLocked() => Cursor.LockState == CursorLockMode.Locked;
}
