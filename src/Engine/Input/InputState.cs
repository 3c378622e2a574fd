using System.Numerics;

namespace Engine;

/// <summary>
/// What a runtime's input knows: the devices' state, this frame's keys, touches and axes, the virtual controls and the
/// pointer. A struct held in the runtime, since scripts read keys all through the frame: take it by reference
/// (<c>ref var s = ref runtime.Input</c>), never by copy, or a change is made to the copy.
/// </summary>
internal struct InputState
{
    public InputState() { }

    public DeviceInputState Device = new();
    public readonly bool[] Held = new bool[(int)KeyCode.Count];
    public readonly bool[] Previous = new bool[(int)KeyCode.Count];
    public readonly bool[] WentDown = new bool[(int)KeyCode.Count];
    public readonly bool[] WentUp = new bool[(int)KeyCode.Count];
    public readonly Dictionary<string, float> Smoothed = new();
    public readonly List<Touch> Touches = new();
    public readonly Dictionary<int, Vector2> LastFinger = new();
    public readonly HashSet<int> SeenFingers = new();
    public readonly List<Touch> PreviousTouches = new();
    public Vector2 LastMouse;
    public CursorLockMode LastLockState = CursorLockMode.None;
    public bool FirstFrame = true;
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public Vector2 MouseScrollDelta;
    public string InputString = "";
    public bool AnyKey;
    public bool AnyKeyDown;
    public bool MultiTouchEnabled = true;
    public float AxisSensitivity = 3f;
    public float AxisGravity = 3f;
    public float MouseAxisScale = 0.1f;
    public bool Suppressed;

    // The virtual controls.
    public readonly Dictionary<string, VirtualAxis> VirtualAxes = new();
    public readonly Dictionary<string, float> KeyAxes = new();
    public readonly Dictionary<string, VirtualInput.ButtonState> VirtualButtons = new();
    public KeyBindings? KeyBindings;

    // The pointer.
    public bool CursorVisible = true;
    public CursorLockMode CursorLockState = CursorLockMode.None;
    public int CursorChangeCount;
}
