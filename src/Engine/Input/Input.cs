using System.Numerics;

namespace Engine;

/// <summary>
/// Keys, mouse, wheel and touches for this frame, and the named axes "Horizontal", "Vertical",
/// "Mouse X", "Mouse Y" and "Mouse ScrollWheel". Screen positions have the origin at the bottom left.
/// </summary>
/// <remarks>
/// A key or button is down this frame when it went down since the last frame, and up this frame
/// when it went up, even when both happened between two frames: a click quicker than a frame is
/// then down and up in one frame (and the mouse's touch begins in it and ends in the next).
/// </remarks>
public static class Input
{
    // By reference into the runtime: a read is the runtime's field and the value's, nothing between.
    private static ref InputState S => ref EngineRuntime.Current.Input;

    /// <summary>Where the host (or a test) writes the devices' state.</summary>
    public static DeviceInputState Device => S.Device;

    public static Vector2 MousePosition => S.MousePosition;

    public static Vector2 MouseDelta => S.MouseDelta;

    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;

    public static string InputString => S.InputString;

    public static bool AnyKey => S.AnyKey;

    public static bool AnyKeyDown => S.AnyKeyDown;

    public static int TouchCount => S.Touches.Count;

    /// <summary>Finger id of the mirrored second touch that left Alt adds to the mouse.</summary>
    public const int MirroredFingerId = 1;

    public static bool TouchSupported => true;

    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }

    /// <summary>Axis sensitivity and gravity of the key axes, units per second.</summary>
    public static float AxisSensitivity { get => S.AxisSensitivity; set => S.AxisSensitivity = value; }

    public static float AxisGravity { get => S.AxisGravity; set => S.AxisGravity = value; }

    /// <summary>Mouse axes per pixel moved.</summary>
    public static float MouseAxisScale { get => S.MouseAxisScale; set => S.MouseAxisScale = value; }

    /// <summary>The game reads no keys, buttons or touches this frame (a full-screen advert has them).</summary>
    internal static bool Suppressed { get => S.Suppressed; set => S.Suppressed = value; }

    internal static void BeginFrame()
    {
        ref var s = ref S;
        var held = s.Held;
        var previous = s.Previous;
        var wentDown = s.WentDown;
        var wentUp = s.WentUp;
        bool suppressed = s.Suppressed;
        Array.Copy(held, previous, held.Length);
        var device = s.Device;
        for (int i = 0; i < held.Length; i++)
        {
            bool now = !suppressed && device.Keys[i];
            held[i] = now;
            wentDown[i] = !suppressed && (device.WentDown[i] || (now && !previous[i]));
            wentUp[i] = (!suppressed && device.WentUp[i]) || (!now && previous[i]);
        }
        device.ForgetChanges();
        var mouse = device.MousePosition;
        // Locking or freeing the pointer puts it at the window centre: that jump is the window's
        // doing, not a movement of the mouse, so the frame after a change carries none.
        var lockState = Cursor.LockState;
        bool placed = lockState != s.LastLockState;
        s.LastLockState = lockState;
        s.MouseDelta = s.FirstFrame || placed ? Vector2.Zero : mouse - s.LastMouse;
        s.LastMouse = mouse;
        s.MousePosition = mouse;
        s.MouseScrollDelta = device.ScrollDelta;
        device.ScrollDelta = Vector2.Zero;
        s.InputString = device.TypedText;
        device.TypedText = "";
        bool anyKey = false, anyKeyDown = false;
        for (int i = 1; i < held.Length; i++)
        {
            if (held[i] || wentDown[i]) anyKey = true;
            if (wentDown[i]) anyKeyDown = true;
        }
        s.AnyKey = anyKey;
        s.AnyKeyDown = anyKeyDown;
        BuildTouches(ref s);
        foreach (var axis in KeyAxes) UpdateSmoothed(ref s, axis);
        s.FirstFrame = false;
    }

    private static readonly string[] KeyAxes = { "Horizontal", "Vertical" };

    private static void BuildTouches(ref InputState s)
    {
        var touches = s.Touches;
        var lastFinger = s.LastFinger;
        var held = s.Held;
        var device = s.Device;
        var mouse = s.MousePosition;
        var seen = s.SeenFingers;
        seen.Clear();
        var old = s.PreviousTouches;
        old.Clear();
        old.AddRange(touches);
        touches.Clear();
        void Add(int id, Vector2 pos)
        {
            if (seen.Contains(id)) return;
            seen.Add(id);
            if (lastFinger.TryGetValue(id, out var last))
            {
                var d = pos - last;
                touches.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            lastFinger[id] = pos;
        }
        // A click quicker than a frame still puts the finger down for this frame; it lifts in the next.
        if (device.MouseIsTouch && (held[(int)KeyCode.Mouse0] || s.WentDown[(int)KeyCode.Mouse0]))
        {
            Add(0, mouse);
            // Left Alt adds a second finger mirrored through the screen centre, so pinch and twist work with a mouse.
            if (held[(int)KeyCode.LeftAlt]) Add(MirroredFingerId, new Vector2(Screen.Width, Screen.Height) - mouse);
        }
        foreach (var (id, pos) in device.Fingers) Add(id, pos);
        foreach (var t in old)
        {
            if (seen.Contains(t.FingerId) || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            touches.Add(t with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero });
            lastFinger.Remove(t.FingerId);
        }
    }

    public static Touch GetTouch(int index) => S.Touches[index];

    public static IReadOnlyList<Touch> Touches => S.Touches;

    public static bool GetKey(KeyCode key) => S.Held[(int)key];

    /// <summary>The key went down since the last frame (it may be up again already).</summary>
    public static bool GetKeyDown(KeyCode key) => S.WentDown[(int)key];

    /// <summary>The key went up since the last frame (it may be down again already).</summary>
    public static bool GetKeyUp(KeyCode key) => S.WentUp[(int)key];

    public static bool GetMouseButton(int button) => button is >= 0 and <= 2 && GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>A named axis without smoothing: -1, 0 or 1 for key axes, the raw delta for mouse axes.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => KeyPair(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => KeyPair(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => MouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => MouseScrollDelta.Y * 0.1f,
        _ => VirtualInput.KnowsAxis(axis)
            ? VirtualInput.GetAxis(axis)
            : throw new ArgumentException($"Input axis '{axis}' is not set up", nameof(axis)),
    };

    /// <summary>A named axis; key axes move toward their target at the sensitivity and fall back at the gravity.</summary>
    public static float GetAxis(string axis)
    {
        if (S.Smoothed.TryGetValue(axis, out var v)) return v;
        return GetAxisRaw(axis);
    }

    /// <summary>A named button: "Jump" (space), "Fire1" (left mouse or left control), "Fire2", "Fire3", "Submit", "Cancel".</summary>
    /// <remarks>Other names are the key map's buttons (see <see cref="VirtualInput"/>), so its rebindings answer here too.</remarks>
    public static bool GetButton(string button) =>
        ButtonKeys(button) is { } keys ? keys.Any(GetKey) : VirtualButton(button) && VirtualInput.GetButton(button);

    public static bool GetButtonDown(string button) =>
        ButtonKeys(button) is { } keys ? keys.Any(GetKeyDown) : VirtualButton(button) && VirtualInput.GetButtonDown(button);

    public static bool GetButtonUp(string button) =>
        ButtonKeys(button) is { } keys ? keys.Any(GetKeyUp) : VirtualButton(button) && VirtualInput.GetButtonUp(button);

    private static bool VirtualButton(string button) =>
        VirtualInput.KnowsButton(button) ? true : throw new ArgumentException($"Input button '{button}' is not set up", nameof(button));

    private static readonly KeyCode[] JumpKeys = { KeyCode.Space };
    private static readonly KeyCode[] Fire1Keys = { KeyCode.Mouse0, KeyCode.LeftControl };
    private static readonly KeyCode[] Fire2Keys = { KeyCode.Mouse1, KeyCode.LeftAlt };
    private static readonly KeyCode[] Fire3Keys = { KeyCode.Mouse2, KeyCode.LeftShift };
    private static readonly KeyCode[] SubmitKeys = { KeyCode.Return, KeyCode.KeypadEnter };
    private static readonly KeyCode[] CancelKeys = { KeyCode.Escape };

    private static KeyCode[]? ButtonKeys(string button) => button switch
    {
        "Jump" => JumpKeys,
        "Fire1" => Fire1Keys,
        "Fire2" => Fire2Keys,
        "Fire3" => Fire3Keys,
        "Submit" => SubmitKeys,
        "Cancel" => CancelKeys,
        _ => null,
    };

    private static float KeyPair(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        var held = S.Held;
        float v = 0f;
        if (held[(int)pos1] || held[(int)pos2]) v += 1f;
        if (held[(int)neg1] || held[(int)neg2]) v -= 1f;
        return v;
    }

    private static void UpdateSmoothed(ref InputState s, string axis)
    {
        float target = GetAxisRaw(axis);
        var smoothed = s.Smoothed;
        smoothed.TryGetValue(axis, out float v);
        float dt = Time.UnscaledDeltaTime;
        if (target != 0f)
        {
            if (MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f; // snap through zero when reversing
            v = Mathx.MoveTowards(v, target, s.AxisSensitivity * dt);
        }
        else v = Mathx.MoveTowards(v, 0f, s.AxisGravity * dt);
        smoothed[axis] = v;
    }
}
