/*
 * Turns the input of a frame into a queue of GUI events and runs the whole GUI code once for each,
 * then once more to draw. RunFrame drives this: it registers the module on first use, collects the
 * events, sends each through Pass and ends with the repaint. The queue and the repaint event are
 * static and reused between frames, while the capture rectangles and held control live in the
 * state of the current runtime.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// Runs the GUI each frame: one pass per input event of the frame, then the repaint pass that fills
/// <see cref="UiDrawList.Gui"/>. It remembers where its windows and controls were, so the retained UI
/// leaves the pointer to them.
/// </summary>
internal sealed class GuiRunner : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Gui;

    /// <summary>
    /// Set once and kept, so the module and the capture hook are registered a single time.
    /// </summary>
    private static GuiRunner? instance;
    private static readonly List<GUIEvent> queue = new();
    private static readonly GUIEvent repaint = new();

    public static void Ensure()
    {
        if (instance is not null) return;
        instance = new GuiRunner();
        EngineRuntime.RegisterModule(instance);
        // The hook looks up the current runtime on each call, so it follows a replaced one. Screen
        // y is flipped before the test: at height 600, y 590 becomes 10. A held control captures
        // the pointer even outside the rectangles, which keeps a drag going.
        UiModule.GuiCapture = screen =>
        {
            var p = new Vector2(screen.X, Screen.Height - screen.Y);
            foreach (var r in EngineRuntime.Current.Gui.CaptureRects) if (r.Contains(p)) return true;
            return GUIUtility.HotControl != 0;
        };
    }

    public void OnReset()
    {
        GUIUtility.BeginPass();
        GUI.BeginPass();
        UiDrawList.Gui.Clear();
    }

    /// <summary>
    /// Input counts y from the opposite edge to the GUI, so y is flipped here, and the y of the
    /// movement and scroll deltas is negated to match.
    /// </summary>
    private static Vector2 Mouse => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);

    /// <summary>
    /// Queue order matters: presses come first and releases last, so a click that starts and ends
    /// within one frame still reaches controls as down, then up.
    /// </summary>
    private static void Collect()
    {
        queue.Clear();
        var mouse = Mouse;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        for (int b = 0; b < 3; b++)
            if (Input.GetMouseButtonDown(b)) queue.Add(new GUIEvent { Type = GUIEventType.MouseDown, Button = b, MousePosition = mouse, Shift = shift, Control = ctrl });
        var delta = new Vector2(Input.MouseDelta.X, -Input.MouseDelta.Y);
        if (delta != Vector2.Zero)
            queue.Add(new GUIEvent
            {
                // The frame of the press only moves the pointer onto the control; drags start after it.
                Type = Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) ? GUIEventType.MouseDrag : GUIEventType.MouseMove,
                MousePosition = mouse,
                Delta = delta,
            });
        if (Input.MouseScrollDelta != Vector2.Zero)
            queue.Add(new GUIEvent { Type = GUIEventType.ScrollWheel, MousePosition = mouse, Delta = new Vector2(Input.MouseScrollDelta.X, -Input.MouseScrollDelta.Y) });
        foreach (var k in EditKeys)
            if (Input.GetKeyDown(k)) queue.Add(new GUIEvent { Type = GUIEventType.KeyDown, KeyCode = k, MousePosition = mouse, Shift = shift, Control = ctrl });
        // Control characters are dropped here; keys such as Backspace and Return arrive through
        // EditKeys instead.
        foreach (char ch in Input.InputString)
            if (!char.IsControl(ch)) queue.Add(new GUIEvent { Type = GUIEventType.KeyDown, Character = ch, MousePosition = mouse, Shift = shift, Control = ctrl });
        for (int b = 0; b < 3; b++)
            if (Input.GetMouseButtonUp(b)) queue.Add(new GUIEvent { Type = GUIEventType.MouseUp, Button = b, MousePosition = mouse, Shift = shift, Control = ctrl });
    }

    private static readonly KeyCode[] EditKeys = { KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End, KeyCode.Tab };

    internal static void RunFrame()
    {
        Ensure();
        Collect();
        GUI.Drawing = false;
        foreach (var e in queue) Pass(e);
        // Discards whatever the event passes left in the list, so only the repaint fills it.
        UiDrawList.Gui.Clear();
        var state = EngineRuntime.Current.Gui;
        state.NextCaptureRects.Clear();
        GUI.Drawing = true;
        repaint.Type = GUIEventType.Repaint;
        repaint.MousePosition = Mouse;
        Pass(repaint);
        GUI.Drawing = false;
        // The repaint collects into the second list, so capture tests made during it still see the
        // complete set from the previous frame.
        state.CaptureRects.Clear();
        state.CaptureRects.AddRange(state.NextCaptureRects);
        // A control that vanished while held must not keep the pointer once the buttons are up.
        if (!Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2)) GUIUtility.HotControl = 0;
    }

    /// <summary>
    /// Control ids restart in every pass, so a control gets the same id in the event and repaint
    /// passes as long as the calls keep their order; HotControl relies on that. EndPass runs even
    /// when GUI code throws.
    /// </summary>
    private static void Pass(GUIEvent e)
    {
        GUIUtility.BeginPass();
        GUI.BeginPass();
        GUIEvent.Current = e;
        GUILayout.BeginPass();
        try { EngineRuntime.RunGuiPass(); }
        finally { GUI.EndPass(); }
    }
}
