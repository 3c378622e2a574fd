using Engine;
using Engine.UI;
using Game.Character.Utils;

/// <summary>
/// On a desktop without the touch switch: a click on the game view (not on a menu or button) locks
/// the pointer, so the mouse turns the camera; Escape frees it again. Whatever pauses the game (the
/// weapon panel opened by a key, an offer popping up) frees it too: a paused screen is clicked, and the
/// click that closes it must not reach the game as a shot.
/// </summary>
public class DesktopPointerLock : Behaviour
{
    public override void Awake()
    {
        if (GetComponent<CursorLocking>() is null) SceneObject.AddComponent<CursorLocking>();
    }

    public override void Update()
    {
        if (Application.TouchControls) return;
        if (GameplayUtils.OnPause)
        {
            if (CursorLocking.IsLocked) CursorLocking.Unlock();
            return;
        }
        if (CursorLocking.IsLocked) return;
        if (Input.GetMouseButtonDown(0) && !EventSystem.Current.IsPointerOverGameObject(-1))
            CursorLocking.Lock();
    }
}
