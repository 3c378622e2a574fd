using System.Text.Json;

namespace Engine;

/// <summary>
/// Desktop keys and mouse driving the named virtual axes and buttons, read from a JSON text:
/// <code>
/// { "Axes":    { "Horizontal": { "Positive": ["D", "RightArrow"], "Negative": ["A", "LeftArrow"] },
///                "Horizontal_R": { "Mouse": "X", "WhenLocked": true } },
///   "Buttons": { "Jump": ["Space"], "Fire": { "Keys": ["Mouse0"], "WhenLocked": true } } }
/// </code>
/// Key names are <see cref="KeyCode"/> names. A binding marked "WhenLocked" answers only while the
/// pointer is locked, so an unlocked mouse stays a finger on menus and on-screen controls. A held
/// key presses its virtual button exactly as an on-screen button does.
/// </summary>
public sealed class KeyBindings
{
    private readonly List<KeyBindingAxis> axes = new();
    private readonly List<KeyBindingButton> buttons = new();

    /// <summary>Whether the pointer was locked when the map was last applied, to tell the frame the lock came.</summary>
    private bool wasLocked;

    public IReadOnlyList<KeyBindingAxis> Axes => axes;

    public IReadOnlyList<KeyBindingButton> Buttons => buttons;

    public void AddAxis(KeyBindingAxis axis)
    {
        axes.RemoveAll(a => a.Name == axis.Name);
        axes.Add(axis);
    }

    public void AddButton(string name, params KeyCode[] keys) => AddButton(new KeyBindingButton(name, keys));

    public void AddButton(KeyBindingButton button)
    {
        buttons.RemoveAll(b => b.Name == button.Name);
        buttons.Add(button);
    }

    public bool HasAxis(string name)
    {
        foreach (var a in axes) if (a.Name == name) return true;
        return false;
    }

    /// <summary>The keys bound to a button, or none.</summary>
    public KeyCode[] KeysOf(string button)
    {
        foreach (var b in buttons) if (b.Name == button) return b.Keys;
        return Array.Empty<KeyCode>();
    }

    /// <summary>Writes this frame's key and mouse state into the virtual layer.</summary>
    internal void Apply()
    {
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        bool justLocked = locked && !wasLocked;
        wasLocked = locked;
        foreach (var a in axes)
        {
            a.Track(justLocked);
            VirtualInput.SetKeyAxis(a.Name, a.Read(locked));
        }
        foreach (var b in buttons)
        {
            b.Track(justLocked);
            // A key tapped between two frames presses and releases its button within this frame.
            if (b.Held(locked) || b.WentDown(locked)) VirtualInput.PressButton(b.Name, VirtualButtonSource.Keys);
            if (!b.Held(locked)) VirtualInput.ReleaseButton(b.Name, VirtualButtonSource.Keys);
        }
    }

    /// <summary>The largest mouse scale a key map may ask for; far beyond it one pixel would spin the camera round many times.</summary>
    public const float MaxScale = 1000f;

    /// <summary>
    /// Reads a key map. Unknown key names and malformed entries are logged and skipped, so one
    /// typo in a rebinding costs that binding only. A damaged file raises
    /// <see cref="InvalidDataException"/> naming the place: a text that is not JSON, that holds
    /// text that is not valid Unicode, or a "Scale" that is not a number within ±<see cref="MaxScale"/>.
    /// </summary>
    public static KeyBindings Parse(string json, string origin = "key map")
    {
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, JsonText.HandEdited);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{origin}: {e.Message}", e);
        }
        var map = new KeyBindings();
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{origin} must be a JSON object");
            if (root.TryGetProperty("Axes", out var axesEl) && axesEl.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in axesEl.EnumerateObject())
                {
                    if (ReadAxis(p.Name, p.Value, origin) is { } axis) map.AddAxis(axis);
                }
            }
            if (root.TryGetProperty("Buttons", out var buttonsEl) && buttonsEl.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in buttonsEl.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Object)
                    {
                        var keys = p.Value.TryGetProperty("Keys", out var k) ? Keys(k, origin, p.Name) : Array.Empty<KeyCode>();
                        bool locked = p.Value.TryGetProperty("WhenLocked", out var wl) && wl.ValueKind == JsonValueKind.True;
                        map.AddButton(new KeyBindingButton(p.Name, keys, locked));
                    }
                    else
                    {
                        map.AddButton(p.Name, Keys(p.Value, origin, p.Name));
                    }
                }
            }
        }
        return map;
    }

    /// <summary>
    /// Loads the key map from a text resource; a missing or broken one is reported and the
    /// built-in fallback is used instead, so start-up never fails on it.
    /// </summary>
    public static KeyBindings Load(string resourcePath, Func<KeyBindings> fallback)
    {
        var text = Resources.TryLoadText(resourcePath);
        if (text is null)
        {
            Debug.LogWarning($"Key map '{resourcePath}' not found; using the built-in keys");
            return fallback();
        }
        try
        {
            return Parse(text, resourcePath);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"{e.Message}; using the built-in keys");
            return fallback();
        }
    }

    private static KeyBindingAxis? ReadAxis(string name, JsonElement el, string origin)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"{origin}: axis '{name}' must be an object; skipped");
            return null;
        }
        var positive = el.TryGetProperty("Positive", out var pos) ? Keys(pos, origin, name) : Array.Empty<KeyCode>();
        var negative = el.TryGetProperty("Negative", out var neg) ? Keys(neg, origin, name) : Array.Empty<KeyCode>();
        var mouse = MouseAxisKind.None;
        if (el.TryGetProperty("Mouse", out var m))
        {
            if (m.ValueKind != JsonValueKind.String || !Enum.TryParse(m.GetString(), true, out mouse) || !Enum.IsDefined(mouse))
            {
                Debug.LogWarning($"{origin}: axis '{name}' has an unknown mouse input {m}; use X, Y or Wheel");
                mouse = MouseAxisKind.None;
            }
        }
        float scale = 1f;
        if (el.TryGetProperty("Scale", out var s))
        {
            // The reader turns a number past the float range into infinity rather than failing.
            if (s.ValueKind != JsonValueKind.Number || !s.TryGetSingle(out scale) || !float.IsFinite(scale) || Math.Abs(scale) > MaxScale)
                throw new InvalidDataException($"{origin}: axis '{name}' has a Scale of {s.GetRawText()}; it must be a number from -{MaxScale} to {MaxScale}");
        }
        bool perPixel = el.TryGetProperty("PerPixel", out var pp) && pp.ValueKind == JsonValueKind.True;
        bool whenLocked = el.TryGetProperty("WhenLocked", out var wl) && wl.ValueKind == JsonValueKind.True;
        return new KeyBindingAxis(name, positive, negative, mouse, scale, perPixel, whenLocked);
    }

    private static KeyCode[] Keys(JsonElement el, string origin, string binding)
    {
        var list = new List<KeyCode>();
        if (el.ValueKind == JsonValueKind.String) Add(el);
        else if (el.ValueKind == JsonValueKind.Array) foreach (var k in el.EnumerateArray()) Add(k);
        else Debug.LogWarning($"{origin}: '{binding}' needs a key name or a list of them");
        return list.ToArray();

        void Add(JsonElement k)
        {
            if (TryParseKey(k.ValueKind == JsonValueKind.String ? k.GetString() : null, out var code))
                list.Add(code);
            else
                Debug.LogWarning($"{origin}: '{binding}' names an unknown key {k}; skipped");
        }
    }

    /// <summary>A key map's key name (any case, <see cref="KeyCode"/> names only: no numbers, no None).</summary>
    public static bool TryParseKey(string? text, out KeyCode code)
    {
        code = KeyCode.None;
        return text is not null && !int.TryParse(text, out _) && Enum.TryParse(text, true, out code)
            && code is not (KeyCode.None or KeyCode.Count) && Enum.IsDefined(code);
    }
}
