using Engine;
using Engine.UI;
using Game.Character.Utils;

/// <summary>
/// On a desktop without the touch switch: a click on the game view (not on a menu or button) locks
/// the pointer, so the mouse turns the camera; Escape frees it again.
/// </summary>
public class DesktopPointerLock : Behaviour
{
    public override void Awake()
    {
        if (GetComponent<CursorLocking>() is null) SceneObject.AddComponent<CursorLocking>();
    }

    public override void Update()
    {
        if (Application.TouchControls || CursorLocking.IsLocked) return;
        if (Input.GetMouseButtonDown(0) && !EventSystem.Current.IsPointerOverGameObject(-1))
            CursorLocking.Lock();
    }
}
