using Corvel.Framework;
using Engine;
using Engine.Gui;
using Engine.Physics;
using Game.Character;

namespace Game.DebugTools;

/// <summary>
/// The one place of every debugging aid: F1 opens a window listing each aid as a button with its key. Opening
/// it turns the debug aids on (<see cref="GameManager.ShowDebugs"/>) until the game quits; before that no aid
/// answers its key (<see cref="DebugAction.Pressed"/>), so a player who never opens the panel never meets one.
/// Each aid reads its own key where it lives, so it works the same in a scene without the panel.
/// </summary>
public class DebugPanel : Behaviour
{
    public const string PanelBinding = "Panel";

    private static readonly List<DebugAction> actions = new();
    private static Dictionary<string, KeyCode>? rebound;
    private static DebugPanel? instance;

    static DebugPanel() => RuntimeResetHooks.Register(() =>
    {
        actions.Clear();
        rebound = null;
        instance = null;
    });

    public KeyCode PanelKey = KeyCode.F1;

    /// <summary>Whether the window is shown.</summary>
    public bool IsOpen;

    public Rect WindowRect = new(10f, 10f, 300f, 40f);

    public static DebugPanel? Instance => instance;

    /// <summary>Every aid on the panel, in the order they were added.</summary>
    public static IReadOnlyList<DebugAction> Actions => actions;

    /// <summary>Makes the scene's panel (one per scene), with its key from the key map.</summary>
    public static DebugPanel Create()
    {
        var panel = new SceneObject("DebugPanel").AddComponent<DebugPanel>();
        panel.PanelKey = KeyFor(PanelBinding, panel.PanelKey);
        // The engine's overlays and the camera's projection switch read their own keys; the panel lists
        // them, runs them from its buttons and hands the overlays their rebound keys.
        var lines = panel.Own(new DebugAction("Lines", "Debug lines (the sector grid)", DebugDraw.ToggleKey, () => DebugDraw.Visible = !DebugDraw.Visible));
        DebugDraw.ToggleKey = lines.Key;
        var colliders = panel.Own(new DebugAction("Colliders", "Colliders and contacts", PhysicsDebug.ToggleKey, () => PhysicsDebug.Enabled = !PhysicsDebug.Enabled));
        PhysicsDebug.ToggleKey = colliders.Key;
        panel.projection = panel.Own(new DebugAction("Projection", "Orthographic or perspective view", KeyCode.O, ToggleProjection));
        return panel;
    }

    private readonly List<DebugAction> owned = new();
    private DebugAction? projection;

    private DebugAction Own(DebugAction action)
    {
        owned.Add(Add(action));
        return action;
    }

    private static void ToggleProjection()
    {
        var mode = CameraManager.Instance?.GetCurrentCameraMode();
        if (mode == null) return;
        bool ortho = !mode.SceneCamera.Orthographic;
        // The mode's configuration sets the projection every frame, so the switch goes into its current set
        // to hold; the camera mode's own key alone is undone by the next frame.
        if (mode.Configuration is { } config && config.IsBool("Orthographic"))
            config.SetBool(config.GetCurrentMode(), "Orthographic", ortho);
        mode.EnableOrthoCamera(ortho);
    }

    /// <summary>Puts an aid on the panel, its key rebound when the key map names it; returns it to read and to <see cref="Remove"/>.</summary>
    public static DebugAction Add(DebugAction action)
    {
        action.Key = KeyFor(action.Binding, action.Key);
        actions.Add(action);
        return action;
    }

    public static void Remove(DebugAction? action)
    {
        if (action is not null) actions.Remove(action);
    }

    private static KeyCode KeyFor(string binding, KeyCode builtIn)
    {
        rebound ??= DebugKeys.Load();
        return rebound.TryGetValue(binding, out var key) ? key : builtIn;
    }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        foreach (var a in owned) Remove(a);
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(PanelKey)) SetOpen(!IsOpen);
        if (projection is { Pressed: true }) ToggleProjection();
    }

    public void SetOpen(bool open)
    {
        IsOpen = open;
        if (!open) return;
        GameManager.ShowDebugs = true;
        // The buttons need the pointer: a locked pointer would keep steering the view instead.
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    public override void OnGUI()
    {
        if (!IsOpen) return;
        WindowRect.Height = 36f + 22.5f * (actions.Count + 1);
        WindowRect = GUI.Window(0x0DEB, WindowRect, DrawWindow, "Debug (" + PanelKey + ")");
    }

    private void DrawWindow(int id)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var label = a.Key == KeyCode.None ? a.Label : a.Key + "   " + a.Label;
            if (GUILayout.Button(label)) a.Run();
        }
        if (GUILayout.Button("Close")) SetOpen(false);
    }
}
