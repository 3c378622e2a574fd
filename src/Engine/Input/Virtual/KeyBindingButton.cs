namespace Engine;

/// <summary>One button of the key map: the keys (and mouse buttons) that hold it down.</summary>
public sealed class KeyBindingButton
{
    public KeyBindingButton(string name, KeyCode[] keys, bool whenLocked = false)
    {
        Name = name;
        Keys = keys;
        WhenLocked = whenLocked;
    }

    public string Name { get; }
    public KeyCode[] Keys { get; }

    /// <summary>The button answers only while the pointer is locked (an unlocked mouse clicks menus and on-screen controls).</summary>
    public bool WhenLocked { get; }

    /// <summary>A key already down when the pointer was taken: the button waits for its release.</summary>
    private bool waitForRelease;

    /// <summary>
    /// Called each frame before the button is read. The click that takes the pointer is not a press of a
    /// locked-only button (it would fire a shot as the game view is clicked): keys held at the lock count
    /// only once they have been let go and pressed again.
    /// </summary>
    internal void Track(bool justLocked)
    {
        if (!WhenLocked) return;
        if (justLocked && KeyBindingAxis.AnyHeld(Keys)) waitForRelease = true;
        else if (waitForRelease && !KeyBindingAxis.AnyHeld(Keys)) waitForRelease = false;
    }

    internal bool Held(bool locked) => (!WhenLocked || (locked && !waitForRelease)) && KeyBindingAxis.AnyHeld(Keys);

    internal bool WentDown(bool locked)
    {
        if (WhenLocked && (!locked || waitForRelease)) return false;
        foreach (var k in Keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }
}
