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

    internal bool Held(bool locked) => (!WhenLocked || locked) && KeyBindingAxis.AnyHeld(Keys);

    internal bool WentDown(bool locked)
    {
        if (WhenLocked && !locked) return false;
        foreach (var k in Keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }
}
