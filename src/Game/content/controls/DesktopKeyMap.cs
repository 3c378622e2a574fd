/*
 * Ties the control names the game asks for to keys, mouse buttons and mouse movement. Install is
 * the way in: it gets a map from the loader, with Default as the fallback, and hands it to
 * VirtualInput. Default fills a new map on each call, axes first and then buttons. The name
 * strings are the contract with the rest of the game, so a name changed here must change where it
 * is read too.
 */
using Engine;
using static Engine.KeyCode;

/// <summary>
/// The desktop's keys and mouse for the named controls: read from the key map resource at start,
/// so a player can rebind them; when the file is missing or broken, the same defaults from here.
/// </summary>
public static class DesktopKeyMap
{
    public const string ResourcePath = "Config/KeyMap";

    /// <summary>Reads the key map and makes it the one the virtual input layer applies every frame.</summary>
    public static KeyBindings Install()
    {
        // Default is passed as a method, not called, so the loader decides whether the built-in
        // map is made.
        var map = KeyBindings.Load(ResourcePath, Default);
        VirtualInput.KeyBindings = map;
        return map;
    }

    /// <summary>The shipped bindings.</summary>
    public static KeyBindings Default()
    {
        var map = new KeyBindings();
        Axis(map, "Horizontal", new[] { D, RightArrow }, new[] { A, LeftArrow });
        Axis(map, "Vertical", new[] { W, UpArrow }, new[] { S, DownArrow });
        // These are the axis names the on-screen look pad and aim switch also use. With no keys on
        // either side, only mouse movement drives them, and whenLocked sets them apart from "Mouse
        // X" and "Mouse Y", which take the same movement without that condition.
        map.AddAxis(new KeyBindingAxis("Horizontal_R", None0, None0, MouseAxisKind.X, whenLocked: true));
        map.AddAxis(new KeyBindingAxis("Vertical_R", None0, None0, MouseAxisKind.Y, whenLocked: true));
        map.AddAxis(new KeyBindingAxis("Mouse X", None0, None0, MouseAxisKind.X));
        map.AddAxis(new KeyBindingAxis("Mouse Y", None0, None0, MouseAxisKind.Y));
        map.AddAxis(new KeyBindingAxis("Mouse ScrollWheel", None0, None0, MouseAxisKind.Wheel, 0.1f));
        Axis(map, "Lean", new[] { Alpha3 }, new[] { Alpha2 });
        Axis(map, "Vertical_Heli", new[] { KeyCode.Space }, new[] { LeftControl });
        Axis(map, "Radio", new[] { Period }, new[] { Comma });
        // Equals needs its KeyCode prefix: the bare name would mean object.Equals inside this
        // class. Zooming in and out are two one-sided axes, so neither has negative keys.
        Axis(map, "ZoomIn", new[] { KeyCode.Equals, KeypadPlus }, None0);
        Axis(map, "ZoomOut", new[] { Minus, KeypadMinus }, None0);
        map.AddAxis(new KeyBindingAxis("Aim", new[] { Mouse1 }, None0, whenLocked: true));
        map.AddAxis(new KeyBindingAxis("Fire", new[] { Mouse0 }, None0, whenLocked: true));

        // "Fire" and "Aim" exist both as axes and as buttons, so a rebinding has to change both
        // entries.
        map.AddButton(new KeyBindingButton("Fire", new[] { Mouse0 }, whenLocked: true));
        map.AddButton(new KeyBindingButton("Aim", new[] { Mouse1 }, whenLocked: true));
        map.AddButton("Fire1", Mouse0);
        map.AddButton("Fire2", B);
        map.AddButton("Jump", KeyCode.Space);
        map.AddButton("Sprint", LeftShift);
        map.AddButton("Crouch", C);
        map.AddButton("Walk", V);
        map.AddButton("Reset", R);
        map.AddButton("Jab", Z);
        map.AddButton("Cross", X);
        map.AddButton("ShootRope", T);
        map.AddButton("Fly", F);
        map.AddButton("Action", G);
        map.AddButton("Skill_1", Alpha1);
        map.AddButton("SuperKick", H);
        map.AddButton("TurnLeft", Q);
        map.AddButton("TurnRight", E);
        map.AddButton("Pan", Mouse2);
        map.AddButton("RotatePan", Mouse1);
        // Q and E also serve "TurnLeft" and "TurnRight"; each name holds its own binding, so
        // changing one pair leaves the other.
        map.AddButton("RotateLeft", Q);
        map.AddButton("RotateRight", E);
        map.AddButton("Waypoint", Mouse0);
        map.AddButton("WeaponPanel", Tab);
        // Both names share Return, and must match GetInInput and GetOutInput in OnScreenControls,
        // whose buttons are pressed through them.
        map.AddButton("GetIn", Return);
        map.AddButton("GetOut", Return);
        return map;
    }

    private static readonly KeyCode[] None0 = System.Array.Empty<KeyCode>();

    /// <summary>
    /// For axes driven by keys alone; the mouse axis, scale and whenLocked arguments stay at their
    /// defaults.
    /// </summary>
    private static void Axis(KeyBindings map, string name, KeyCode[] positive, KeyCode[] negative) =>
        map.AddAxis(new KeyBindingAxis(name, positive, negative));
}
