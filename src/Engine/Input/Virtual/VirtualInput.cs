namespace Engine;

/// <summary>
/// Named virtual axes and buttons shared by writers (on-screen controls, the desktop key map)
/// and readers (gameplay). Presses and releases made during a frame are seen as pressed or
/// released this frame for the whole of the next frame; the key map runs at the start of a
/// frame, so key presses are seen in the frame they happen. Either way every reader sees a
/// press for exactly one frame.
/// </summary>
public static class VirtualInput
{
    internal sealed class ButtonState
    {
        public int HeldBy;
        // Sources whose hold a code release ended: their presses are ignored until they let go.
        public int CancelledFor;
        public bool PendingDown;
        public bool PendingUp;
        public bool Down;
        public bool Up;
    }

    // By reference into the runtime: a read is the runtime's field and the value's, nothing between.
    private static ref InputState S => ref EngineRuntime.Current.Input;

    /// <summary>The desktop key map applied at the start of every frame; none on a phone-like run.</summary>
    public static KeyBindings? KeyBindings { get => S.KeyBindings; set => S.KeyBindings = value; }

    /// <summary>Start of a frame, after the devices were read: the key map, then this frame's presses and releases.</summary>
    internal static void BeginFrame()
    {
        KeyBindings?.Apply();
        foreach (var b in S.VirtualButtons.Values)
        {
            b.Down = b.PendingDown;
            b.Up = b.PendingUp;
            b.PendingDown = false;
            b.PendingUp = false;
        }
    }

    // ---- axes

    /// <summary>Registers the axis under its name; false (and nothing changes) when the name is taken.</summary>
    public static bool RegisterAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        return S.VirtualAxes.TryAdd(axis.Name, axis);
    }

    /// <summary>Forgets the axis registered under the name, whichever object it is.</summary>
    public static void UnregisterAxis(string name)
    {
        if (name is not null) S.VirtualAxes.Remove(name);
    }

    /// <summary>Forgets the axis only when it is the one registered under its name.</summary>
    public static void UnregisterAxis(VirtualAxis axis)
    {
        if (axis is not null && S.VirtualAxes.TryGetValue(axis.Name, out var a) && ReferenceEquals(a, axis)) S.VirtualAxes.Remove(axis.Name);
    }

    public static bool AxisExists(string name) => name is not null && S.VirtualAxes.ContainsKey(name);

    public static VirtualAxis? GetRegisteredAxis(string name) => name is not null && S.VirtualAxes.TryGetValue(name, out var a) ? a : null;

    /// <summary>Writes the value of a registered axis; a name nobody registered is ignored.</summary>
    public static void SetAxis(string name, float value)
    {
        if (name is not null && S.VirtualAxes.TryGetValue(name, out var a)) a.Update(value);
    }

    /// <summary>
    /// The value of a named axis: the on-screen control's when it is registered and not zero,
    /// else the key map's, else 0 (also for names nobody writes).
    /// </summary>
    public static float GetAxis(string name)
    {
        if (name is null) return 0f;
        if (S.VirtualAxes.TryGetValue(name, out var a) && a.GetValue != 0f) return a.GetValue;
        return S.KeyAxes.TryGetValue(name, out var k) ? k : 0f;
    }

    /// <summary>An on-screen control has the axis registered, or the key map drives it.</summary>
    public static bool KnowsAxis(string name) => name is not null && (S.VirtualAxes.ContainsKey(name) || S.KeyAxes.ContainsKey(name) || KeyBindings?.HasAxis(name) == true);

    /// <summary>Someone pressed the button already, or the key map drives it.</summary>
    public static bool KnowsButton(string name) => name is not null && (S.VirtualButtons.ContainsKey(name) || KeyBindings?.KeysOf(name).Length > 0);

    /// <summary>The key map's part of an axis.</summary>
    internal static void SetKeyAxis(string name, float value) => S.KeyAxes[name] = value;

    // ---- buttons

    /// <summary>An on-screen control or a script presses the named button.</summary>
    public static void PressButton(string name) => PressButton(name, VirtualButtonSource.Screen);

    /// <summary>An on-screen control or a script releases the named button; a button it did not hold is left alone.</summary>
    public static void ReleaseButton(string name) => ReleaseButton(name, VirtualButtonSource.Screen);

    public static void PressButton(string name, VirtualButtonSource source)
    {
        if (string.IsNullOrEmpty(name)) return;
        var b = State(name);
        int bit = 1 << (int)source;
        if ((b.HeldBy & bit) != 0 || (b.CancelledFor & bit) != 0) return;
        if (b.HeldBy == 0) b.PendingDown = true;
        b.HeldBy |= bit;
    }

    public static void ReleaseButton(string name, VirtualButtonSource source)
    {
        if (string.IsNullOrEmpty(name) || !S.VirtualButtons.TryGetValue(name, out var b)) return;
        int bit = 1 << (int)source;
        // A cancelled source letting go may press again.
        b.CancelledFor &= ~bit;
        if ((b.HeldBy & bit) == 0) return;
        b.HeldBy &= ~bit;
        if (b.HeldBy == 0) b.PendingUp = true;
    }

    /// <summary>
    /// A release from code that ends the button for every source holding it: the button goes up, and each
    /// of those sources' presses is ignored until it has let go and pressed again. A key map presses its
    /// buttons every frame while the key is down, so a plain release would last only until the next frame.
    /// </summary>
    public static void CancelButton(string name)
    {
        if (string.IsNullOrEmpty(name) || !S.VirtualButtons.TryGetValue(name, out var b) || b.HeldBy == 0) return;
        b.CancelledFor |= b.HeldBy;
        b.HeldBy = 0;
        b.PendingUp = true;
    }

    /// <summary>The named button is held by any source.</summary>
    public static bool GetButton(string name) => name is not null && S.VirtualButtons.TryGetValue(name, out var b) && b.HeldBy != 0;

    /// <summary>The named button went down in this frame.</summary>
    public static bool GetButtonDown(string name) => name is not null && S.VirtualButtons.TryGetValue(name, out var b) && b.Down;

    /// <summary>The named button went up in this frame.</summary>
    public static bool GetButtonUp(string name) => name is not null && S.VirtualButtons.TryGetValue(name, out var b) && b.Up;

    private static ButtonState State(string name)
    {
        if (!S.VirtualButtons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            S.VirtualButtons[name] = b;
        }
        return b;
    }
}
