/*
 * Turns a control call into input handling or draw commands, depending on the event the current
 * pass carries. BeginPass resets the shared offset, clip and tint; Abs then shifts a caller's
 * rectangle to screen pixels and MouseIn tests the pointer against it. A press stores the
 * control's id in GUIUtility.HotControl, and later drag and release passes go to the control
 * holding that id. On repaint, controls queue quads and text through Quad and TextIn. Groups,
 * scroll views and windows nest through PushGroup and EndGroup, so begin and end calls must pair.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// Immediate-mode controls at top-left pixel rectangles: labels, boxes, buttons, repeat buttons, toggles,
/// sliders, text fields, textures, groups, scroll views and windows draggable by their title.
/// Called from OnGUI; each call draws in the repaint pass and reports what the user did.
/// </summary>
public static class GUI
{
    /// <summary>
    /// The origin and clip of the enclosing group, saved by PushGroup and put back by EndGroup.
    /// </summary>
    private struct Group
    {
        public Vector2 Offset;
        public Rect? Clip;
    }

    /// <summary>
    /// What a window must remember between passes, kept in the GUI state under the caller's window
    /// id.
    /// </summary>
    internal sealed class WindowState
    {
        /// <summary>
        /// Overwritten with the caller's rectangle on each Window call, except during a drag, when
        /// this copy is the one that counts.
        /// </summary>
        public Rect Rect;
        public bool Dragging;
        public int SeenFrame;
        /// <summary>
        /// Stored by Window before it runs the contents, so that DragWindow can take the pointer
        /// under the same id Window checks for drags.
        /// </summary>
        public int DragId;
    }

    private static readonly Stack<Group> groups = new();
    /// <summary>
    /// Screen position of the current group's origin. Scrolling lowers it, which moves the contents
    /// up and left.
    /// </summary>
    private static Vector2 offset;
    /// <summary>
    /// Visible area in screen pixels, already cut to the enclosing groups; null means nothing is
    /// clipped.
    /// </summary>
    private static Rect? clip;
    /// <summary>
    /// Id of the window whose function is running, or -1 outside windows, which DragWindow uses to
    /// find its target.
    /// </summary>
    private static int currentWindow = -1;
    private static readonly Stack<(Rect Position, Rect View, Vector2 Scroll, int Id)> scrolls = new();
    /// <summary>
    /// Looked up on each access, so the state follows whichever runtime is current.
    /// </summary>
    private static GuiState S => EngineRuntime.Current.Gui;
    private static readonly GUISkin defaultSkin = new();

    /// <summary>
    /// Gates Quad, TextIn, Capture and the clip commands. While it is false, controls still handle
    /// events but add nothing to the draw list.
    /// </summary>
    internal static bool Drawing;

    /// <summary>Tint of everything drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    public static Color BackgroundColor { get; set; } = Color.White;

    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>While false, controls draw dimmed and do not respond.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Set when a control's value changed in this pass; callers may clear it.</summary>
    public static bool Changed { get => S.Changed; set => S.Changed = value; }

    public static GUISkin Skin
    {
        // Assigning null to Skin brings the default skin back.
        get => S.Skin ?? defaultSkin;
        set => S.Skin = value;
    }

    public static int Depth { get => S.Depth; set => S.Depth = value; }

    /// <summary>
    /// Drops whatever the previous pass left behind, so an unclosed group, a tint or a disabled
    /// state cannot leak into this one. Skin, Depth and Changed are not reset here.
    /// </summary>
    internal static void BeginPass()
    {
        groups.Clear();
        scrolls.Clear();
        offset = Vector2.Zero;
        clip = null;
        currentWindow = -1;
        Enabled = true;
        Color = BackgroundColor = ContentColor = Color.White;
    }

    /// <summary>
    /// Closing forgotten groups through EndGroup, rather than clearing the stack, gives each queued
    /// PushClip its matching PopClip.
    /// </summary>
    internal static void EndPass()
    {
        while (groups.Count > 0) EndGroup();
    }

    private static GUIEvent Ev => GUIEvent.Current;

    /// <summary>
    /// Group coordinates to screen pixels: with offset (100, 50), a rectangle at (10, 20) lands at
    /// (110, 70) and keeps its size.
    /// </summary>
    private static Rect Abs(Rect r) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    /// <summary>
    /// Expects screen pixels, so pass it the result of Abs. The clip is tested first, so the part
    /// of a control that is scrolled or cut out of view does not react.
    /// </summary>
    private static bool MouseIn(Rect abs)
    {
        var m = Ev.MousePosition;
        if (clip is { } c && !c.Contains(m)) return false;
        return abs.Contains(m);
    }

    /// <summary>The pointer in the current group's coordinates.</summary>
    public static Vector2 MousePosition => Ev.MousePosition - offset;

    /// <summary>
    /// Gives each kind of control a number from its name, used as the hint for GetControlID.
    /// </summary>
    private static int Hash(string s) => Animation.Animator.StringToHash(s);

    // ----------------------------------------------------------------- drawing

    private static Color Tinted(Color c, bool background)
    {
        // Colours multiply, so white leaves a colour unchanged. Disabled controls keep their hue
        // at half the alpha: 0.8 becomes 0.4.
        var t = c * Color * (background ? BackgroundColor : ContentColor);
        return Enabled ? t : t with { A = t.A * 0.5f };
    }

    /// <summary>
    /// Queues one rectangle in screen pixels. With neither sprite nor texture it is a plain colour;
    /// a rounded sprite is drawn sliced so its corners are not stretched with the rectangle.
    /// </summary>
    private static void Quad(Rect abs, Color color, Sprite? sprite = null, Texture? texture = null)
    {
        // A fully transparent quad would show nothing, so it is not queued.
        if (!Drawing || color.A <= 0f) return;
        var cmd = new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            P0 = new Vector2(abs.XMin, abs.YMax),
            P1 = new Vector2(abs.XMin, abs.YMin),
            P2 = new Vector2(abs.XMax, abs.YMin),
            P3 = new Vector2(abs.XMax, abs.YMax),
            Color = color,
            Sprite = sprite,
            Texture = texture,
            Uv = new Rect(0, 0, 1, 1),
            PixelScale = 1f,
            ImageType = sprite?.Kind == SpriteKind.Rounded ? ImageType.Sliced : ImageType.Simple,
            FillAmount = 1f,
        };
        UiDrawList.Gui.Add(cmd);
    }

    /// <summary>
    /// One sprite per corner radius, built on first use and then kept, so repainting does not
    /// create a new sprite each time.
    /// </summary>
    private static readonly Dictionary<float, Sprite> rounded = new();

    private static void Background(Rect abs, GUIStyle style, GUIStyleState state)
    {
        // Leaving early also avoids building a rounded sprite for a state that has no background.
        if (state.Background.A <= 0f) return;
        // Stays null when the rounding is zero, which makes Quad draw square corners.
        Sprite? s = null;
        if (style.Rounding > 0f && !rounded.TryGetValue(style.Rounding, out s)) rounded[style.Rounding] = s = Sprite.Rounded(style.Rounding);
        Quad(abs, Tinted(state.Background, true), s);
    }

    /// <summary>
    /// Splits the text into lines, places the block vertically as a whole and then aligns each line
    /// by its own width. One draw command is queued per line.
    /// </summary>
    private static void TextIn(Rect abs, string text, GUIStyle style, GUIStyleState state)
    {
        if (!Drawing || string.IsNullOrEmpty(text)) return;
        bool bold = style.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float size = style.FontSize;
        var inner = new Rect(abs.X + style.Padding.Left, abs.Y + style.Padding.Top, abs.Width - style.Padding.Horizontal, abs.Height - style.Padding.Vertical);
        // An infinite width turns wrapping off, leaving only the line breaks written in the text.
        var lines = Lines(text, size, bold, style.WordWrap ? inner.Width : float.PositiveInfinity);
        float lineH = size * Font.Default.LineHeight;
        float total = lines.Count * lineH;
        float vf = style.Alignment.VerticalFraction(), hf = style.Alignment.HorizontalFraction();
        // The spare height is shared by the alignment fraction. With 40 pixels inside, two lines
        // of 15 and a fraction of 0.5, the text starts 5 pixels down. Text taller than the box
        // gives a negative share, so it spills over the edges by the same fraction.
        float y = inner.Y + (inner.Height - total) * vf;
        var color = Tinted(state.TextColor, false);
        foreach (var line in lines)
        {
            float w = Font.Default.MeasureString(line, size, bold).X;
            float x = inner.X + (inner.Width - w) * hf;
            UiDrawList.Gui.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                P0 = new Vector2(x, y + lineH),
                P1 = new Vector2(x, y),
                P2 = new Vector2(x + w, y),
                P3 = new Vector2(x + w, y + lineH),
                Color = color,
                Text = line,
                FontSize = size,
                Bold = bold,
                Italic = style.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
                PixelScale = 1f,
            });
            y += lineH;
        }
    }

    /// <summary>
    /// Breaks at newlines first, then wraps greedily at spaces. If the width holds "aa bb" but not
    /// "aa bb cc", the result is "aa bb" and "cc". A word wider than the limit is not split and
    /// keeps a line to itself.
    /// </summary>
    private static List<string> Lines(string text, float size, bool bold, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            // A paragraph that fits is added untouched, which keeps its spacing; an empty
            // paragraph passes here too and gives a blank line.
            if (float.IsPositiveInfinity(width) || Font.Default.MeasureString(para, size, bold).X <= width)
            {
                result.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                // The length check stops an overlong first word from putting an empty line in
                // front of itself.
                if (line.Length > 0 && Font.Default.MeasureString(tryLine, size, bold).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            // The loop only adds a line when the next word overflows it, so the last one is still
            // pending here.
            result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// Records the visible part of a control for NextCaptureRects. Rectangles clipped away to
    /// nothing are left out.
    /// </summary>
    private static void Capture(Rect abs)
    {
        if (!Drawing) return;
        var r = clip is { } c ? ClipRects.Intersect(abs, c) : abs;
        if (r.Width > 0 && r.Height > 0) S.NextCaptureRects.Add(r);
    }

    /// <summary>
    /// Picks the look in order of priority. The control holding the pointer looks active even with
    /// the pointer dragged off it, and hover shows only while no control holds it, so dragging
    /// across other buttons does not light them up. A disabled control falls through to its resting
    /// look.
    /// </summary>
    private static GUIStyleState StateOf(GUIStyle style, int id, Rect abs, bool on = false)
    {
        if (Enabled && GUIUtility.HotControl == id) return style.Active;
        if (Enabled && MouseIn(abs) && GUIUtility.HotControl == 0) return style.Hover;
        return on ? style.OnNormal : style.Normal;
    }

    // ----------------------------------------------------------------- controls

    public static void Label(Rect position, GUIContent content, GUIStyle? style = null)
    {
        style ??= Skin.Label;
        var abs = Abs(position);
        // The image fills the whole rectangle, ignoring the padding, and is queued before the
        // text.
        if (content.Image is not null) Quad(abs, Tinted(Color.White, false), content.Image);
        TextIn(abs, content.Text, style, style.Normal);
    }

    public static void Label(Rect position, string text, GUIStyle? style = null) => Label(position, new GUIContent(text), style);

    public static void Box(Rect position, GUIContent content, GUIStyle? style = null)
    {
        style ??= Skin.Box;
        var abs = Abs(position);
        Background(abs, style, style.Normal);
        if (content.Image is not null) Quad(abs, Tinted(Color.White, false), content.Image);
        TextIn(abs, content.Text, style, style.Normal);
    }

    public static void Box(Rect position, string text, GUIStyle? style = null) => Box(position, new GUIContent(text), style);

    /// <summary>True in the pass where a press that began on the button is released over it.</summary>
    public static bool Button(Rect position, GUIContent content, GUIStyle? style = null)
    {
        style ??= Skin.Button;
        // Taken in each pass, before any branching: the id stored at the press must match the one
        // computed in the later release pass.
        int id = GUIUtility.GetControlID(Hash("Button"));
        var abs = Abs(position);
        // A click comes from a MouseUp pass and the drawing from a Repaint pass, so a single call
        // does one or the other.
        bool clicked = Clickable(id, abs);
        if (clicked) Changed = true;
        if (Ev.Type == GUIEventType.Repaint)
        {
            var st = StateOf(style, id, abs);
            Background(abs, style, st);
            if (content.Image is not null) Quad(Inset(abs, style.Padding), Tinted(Color.White, false), content.Image);
            TextIn(abs, content.Text, style, st);
            Capture(abs);
        }
        return clicked;
    }

    /// <summary>The press of the clickable controls: a press over it takes the pointer; true on the release over it.</summary>
    private static bool Clickable(int id, Rect abs)
    {
        switch (Ev.Type)
        {
            // Left button only. Use turns the event type into Used, so controls called later in
            // this pass no longer match the press.
            case GUIEventType.MouseDown when Enabled && Ev.Button == 0 && MouseIn(abs):
                GUIUtility.HotControl = id;
                Ev.Use();
                return false;
            // The holder gets the release wherever the pointer is, so the capture ends even when
            // the button is let go elsewhere; that case returns false and cancels the click.
            case GUIEventType.MouseUp when GUIUtility.HotControl == id:
                GUIUtility.HotControl = 0;
                Ev.Use();
                // Use changes only the event type, so the pointer position is still good for this
                // test.
                return MouseIn(abs);
        }
        return false;
    }

    public static bool Button(Rect position, string text, GUIStyle? style = null) => Button(position, new GUIContent(text), style);

    /// <summary>
    /// Moves in by the left and top padding and shrinks by both sides: 3 on each side turns a 16 by
    /// 16 box into 10 by 10.
    /// </summary>
    private static Rect Inset(Rect r, RectOffset p) => new(r.X + p.Left, r.Y + p.Top, r.Width - p.Horizontal, r.Height - p.Vertical);

    /// <summary>True once a frame while held down over it.</summary>
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle? style = null)
    {
        style ??= Skin.Button;
        int id = GUIUtility.GetControlID(Hash("RepeatButton"));
        var abs = Abs(position);
        // The click result is ignored; the call is needed for taking and releasing HotControl,
        // which the return value below reads.
        Clickable(id, abs);
        // Input passes report false, so several events in one frame do not add extra repeats.
        if (Ev.Type != GUIEventType.Repaint) return false;
        var st = StateOf(style, id, abs);
        Background(abs, style, st);
        TextIn(abs, content.Text, style, st);
        Capture(abs);
        return GUIUtility.HotControl == id && MouseIn(abs);
    }

    public static bool RepeatButton(Rect position, string text, GUIStyle? style = null) => RepeatButton(position, new GUIContent(text), style);

    /// <summary>A check box with a label; returns the value after this pass.</summary>
    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle? style = null)
    {
        style ??= Skin.Toggle;
        int id = GUIUtility.GetControlID(Hash("Toggle"));
        var abs = Abs(position);
        // Flips on release over the control. The toggle keeps no value itself, so the caller must
        // store the returned one and pass it back.
        if (Clickable(id, abs))
        {
            value = !value;
            Changed = true;
        }
        if (Ev.Type == GUIEventType.Repaint)
        {
            var st = StateOf(style, id, abs, value);
            // The box is at most 16 pixels and centred in height: in a control 24 high it starts 4
            // pixels down.
            float box = MathF.Min(16f, abs.Height);
            var boxRect = new Rect(abs.X + 2, abs.Y + (abs.Height - box) / 2f, box, box);
            Background(boxRect, style, style.Normal);
            // The mark takes the style's "on" background colour, or white when that is
            // transparent, since the mark would otherwise be invisible.
            if (value) Quad(Inset(boxRect, new RectOffset(3, 3, 3, 3)), Tinted(style.OnNormal.Background.A > 0 ? style.OnNormal.Background : Color.White, false));
            // The label is laid out in the full rectangle, so the style's left padding has to
            // clear the box.
            TextIn(abs, content.Text, style, st);
            Capture(abs);
        }
        return value;
    }

    public static bool Toggle(Rect position, bool value, string text, GUIStyle? style = null) => Toggle(position, value, new GUIContent(text), style);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle? slider = null, GUIStyle? thumb = null) =>
        Slider(position, value, leftValue, rightValue, slider ?? Skin.HorizontalSlider, thumb ?? Skin.HorizontalSliderThumb, true);

    /// <summary>Top value at the top.</summary>
    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue, GUIStyle? slider = null, GUIStyle? thumb = null) =>
        Slider(position, value, topValue, bottomValue, slider ?? Skin.VerticalSlider, thumb ?? Skin.VerticalSliderThumb, false);

    /// <summary>
    /// Serves both directions; only the axis changes. A value outside the range is drawn at the
    /// nearest end but returned as it came, until the user moves the thumb.
    /// </summary>
    private static float Slider(Rect position, float value, float start, float end, GUIStyle track, GUIStyle thumb, bool horizontal)
    {
        int id = GUIUtility.GetControlID(Hash(horizontal ? "HSlider" : "VSlider"));
        var abs = Abs(position);
        float thumbSize = horizontal ? (thumb.FixedWidth > 0 ? thumb.FixedWidth : 12f) : (thumb.FixedHeight > 0 ? thumb.FixedHeight : 12f);
        // How far the thumb's leading edge can travel. A track 112 wide with a 12 pixel thumb
        // leaves 100.
        float span = (horizontal ? abs.Width : abs.Height) - thumbSize;
        // Puts the thumb's centre under the pointer by taking off half its size. With a travel of
        // 100, a 12 pixel thumb and a range of 0 to 10, a pointer 56 pixels along gives (56 - 6) /
        // 100 = 0.5, so 5. A track no longer than its thumb gives the start value.
        float FromMouse()
        {
            float along = horizontal ? Ev.MousePosition.X - abs.X : Ev.MousePosition.Y - abs.Y;
            float f = span > 0 ? Mathx.Clamp01((along - thumbSize / 2f) / span) : 0f;
            return start + (end - start) * f;
        }
        switch (Ev.Type)
        {
            // The press itself already moves the value to the pointer; no drag is needed.
            case GUIEventType.MouseDown when Enabled && Ev.Button == 0 && MouseIn(abs):
                GUIUtility.HotControl = id;
                Ev.Use();
                value = Set(value, FromMouse());
                break;
            // There is no MouseIn test, so the drag goes on outside the track, with FromMouse
            // holding the value to the range.
            case GUIEventType.MouseDrag when GUIUtility.HotControl == id:
                Ev.Use();
                value = Set(value, FromMouse());
                break;
            case GUIEventType.MouseUp when GUIUtility.HotControl == id:
                GUIUtility.HotControl = 0;
                Ev.Use();
                break;
            case GUIEventType.Repaint:
                // Equal ends would divide by zero, so the thumb stays at the start. Reversed
                // ranges work: from 10 to 0, a value of 7.5 gives 0.25.
                float f = end != start ? Mathx.Clamp01((value - start) / (end - start)) : 0f;
                var trackRect = horizontal
                    ? new Rect(abs.X, abs.Y + (abs.Height - 6f) / 2f, abs.Width, 6f)
                    : new Rect(abs.X + (abs.Width - 6f) / 2f, abs.Y, 6f, abs.Height);
                Background(trackRect, track, track.Normal);
                var thumbRect = horizontal
                    ? new Rect(abs.X + f * span, abs.Y + (abs.Height - thumbSize) / 2f, thumbSize, thumbSize)
                    : new Rect(abs.X + (abs.Width - thumbSize) / 2f, abs.Y + f * span, thumbSize, thumbSize);
                // Hover is tested against the thumb alone, although a press anywhere on the
                // control is accepted.
                Background(thumbRect, thumb, StateOf(thumb, id, thumbRect));
                Capture(abs);
                break;
        }
        return value;
    }

    /// <summary>
    /// Raises Changed only for a real difference, so holding the pointer still during a drag does
    /// not report a change.
    /// </summary>
    private static float Set(float old, float value)
    {
        if (value != old) Changed = true;
        return value;
    }

    /// <summary>A one-line text box; click to focus, type, backspace and delete, arrows, home and end.</summary>
    public static string TextField(Rect position, string text, int maxLength = -1, GUIStyle? style = null)
    {
        style ??= Skin.TextField;
        text ??= "";
        // The id keys both the keyboard focus and the stored cursor, so it has to be the same from
        // pass to pass.
        int id = GUIUtility.GetControlID(Hash("TextField"), FocusType.Keyboard);
        var abs = Abs(position);
        bool focused = GUIUtility.KeyboardControl == id;
        S.Cursors.TryGetValue(id, out int cursor);
        // The caller may have passed a shorter text than last time, or there may be no stored
        // cursor (then 0); without the clamp, Insert and the caret's slice could go out of range.
        cursor = Math.Clamp(cursor, 0, text.Length);
        switch (Ev.Type)
        {
            // A press outside drops the focus but is not used, so the control under the pointer
            // can still take it.
            case GUIEventType.MouseDown when Ev.Button == 0:
                if (Enabled && MouseIn(abs))
                {
                    GUIUtility.KeyboardControl = id;
                    // Focusing puts the cursor at the end of the text, wherever the press landed.
                    cursor = text.Length;
                    Ev.Use();
                }
                else if (focused) GUIUtility.KeyboardControl = 0;
                break;
            // Typed characters and editing keys both arrive here; a non-zero Character means text
            // to insert. The event is used afterwards so that nothing else acts on it.
            case GUIEventType.KeyDown when focused && Enabled:
                string before = text;
                if (Ev.Character != '\0')
                {
                    // A negative maxLength means no limit. At the limit the character is dropped,
                    // yet the key still counts as handled.
                    if (maxLength < 0 || text.Length < maxLength)
                    {
                        text = text.Insert(cursor, Ev.Character.ToString());
                        cursor++;
                    }
                }
                else switch (Ev.KeyCode)
                    {
                        // With "abc" and the cursor at 2, Backspace removes the "b" and leaves the
                        // cursor at 1. At position 0 the guard fails and the default case runs.
                        case KeyCode.Backspace when cursor > 0: text = text.Remove(cursor - 1, 1); cursor--; break;
                        case KeyCode.Delete when cursor < text.Length: text = text.Remove(cursor, 1); break;
                        case KeyCode.LeftArrow: cursor = Math.Max(0, cursor - 1); break;
                        case KeyCode.RightArrow: cursor = Math.Min(text.Length, cursor + 1); break;
                        case KeyCode.Home: cursor = 0; break;
                        case KeyCode.End: cursor = text.Length; break;
                        // These keys only give up the focus; the text typed so far stays, with
                        // Escape too.
                        case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape: GUIUtility.KeyboardControl = 0; break;
                        // Leaves before Use, so keys the field has no use for remain available to
                        // other controls.
                        default: return text;
                    }
                // Comparing with the text before the key keeps cursor movement from being reported
                // as a change.
                if (text != before) Changed = true;
                Ev.Use();
                break;
            case GUIEventType.Repaint:
                var st = focused ? style.Active : StateOf(style, id, abs);
                Background(abs, style, st);
                TextIn(abs, text, style, st);
                // The caret is shown for half a second and hidden for half a second: at 0.3 s the
                // product truncates to 0 (shown), at 0.7 s to 1 (hidden).
                if (focused && (int)(Time.UnscaledTime * 2f) % 2 == 0)
                {
                    float x = abs.X + style.Padding.Left + Font.Default.MeasureString(text[..cursor], style.FontSize, false).X;
                    Quad(new Rect(x, abs.Y + 3, 1.5f, abs.Height - 6), Tinted(st.TextColor, false));
                }
                Capture(abs);
                break;
        }
        // The cursor is a local copy, so it must be written back for the next pass to continue
        // from it.
        S.Cursors[id] = cursor;
        return text;
    }

    public static void DrawTexture(Rect position, Sprite? image, bool preserveAspect = false, Color? tint = null)
    {
        if (image is null) return;
        var abs = Abs(position);
        // The size check avoids a division by zero for an empty image, which then just fills the
        // rectangle.
        if (preserveAspect && image.Size.X > 0 && image.Size.Y > 0) abs = Fit(abs, image.Size.X / image.Size.Y);
        Quad(abs, Tinted(tint ?? Color.White, false), image);
    }

    public static void DrawTexture(Rect position, Texture? texture, bool preserveAspect = false, Color? tint = null)
    {
        if (texture is null) return;
        var abs = Abs(position);
        if (preserveAspect) abs = Fit(abs, (float)texture.Width / texture.Height);
        Quad(abs, Tinted(tint ?? Color.White, false), null, texture);
    }

    /// <summary>A plain colour rectangle (tinted by <see cref="Color"/>).</summary>
    public static void DrawRect(Rect position, Color color) => Quad(Abs(position), Tinted(color, false));

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio, centred in r. In 200 by 100, an aspect
    /// of 1 gives 100 by 100 moved 50 right, and an aspect of 4 gives 200 by 50 moved 25 down.
    /// </summary>
    private static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    // ----------------------------------------------------------------- groups

    /// <summary>Later rectangles are relative to this one, and clipped to it.</summary>
    public static void BeginGroup(Rect position) => PushGroup(Abs(position), Abs(position).Position);

    public static void EndGroup()
    {
        // A surplus call is ignored instead of failing on an empty stack.
        if (groups.Count == 0) return;
        var g = groups.Pop();
        offset = g.Offset;
        clip = g.Clip;
        // The command carries the clip that applies again from here on; HasClip is false when the
        // outermost group closes.
        if (Drawing) UiDrawList.Gui.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Clip = clip ?? default, HasClip = clip is not null });
    }

    /// <summary>
    /// Takes the clip and the origin separately because a scroll view clips to its frame while its
    /// origin moves with the scroll position.
    /// </summary>
    private static void PushGroup(Rect absClip, Vector2 newOffset)
    {
        groups.Push(new Group { Offset = offset, Clip = clip });
        // Intersecting keeps a nested group from showing outside its parent.
        clip = clip is { } c ? ClipRects.Intersect(c, absClip) : absClip;
        offset = newOffset;
        if (Drawing) UiDrawList.Gui.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Clip = clip.Value, HasClip = true });
    }

    /// <summary>A clipped view of a larger area; the wheel and the bars move it. Returns the new scroll position.</summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        int id = GUIUtility.GetControlID(Hash("ScrollView"));
        var abs = Abs(position);
        // The vertical bar is decided first, because its 12 pixels narrow the room for the width
        // test. A 100 by 100 frame with a 95 by 300 view needs both bars: 95 exceeds 88. The inner
        // area is then 88 by 88, and the scroll limits are 7 and 212.
        bool needV = alwaysShowVertical || viewRect.Height > position.Height;
        bool needH = alwaysShowHorizontal || viewRect.Width > position.Width - (needV ? 12f : 0f);
        var inner = new Rect(abs.X, abs.Y, abs.Width - (needV ? 12f : 0f), abs.Height - (needH ? 12f : 0f));
        float maxX = MathF.Max(0f, viewRect.Width - inner.Width), maxY = MathF.Max(0f, viewRect.Height - inner.Height);
        if (Ev.Type == GUIEventType.ScrollWheel && MouseIn(abs))
        {
            // Each unit of wheel movement scrolls 20 pixels; overshoot is cut by the clamps below.
            scrollPosition += Ev.Delta * 20f;
            Ev.Use();
        }
        if (needV)
        {
            var bar = new Rect(inner.XMax, abs.Y, 12f, inner.Height);
            // The bars derive their own ids from the view's, adding 1 or 2, so dragging one does
            // not move the other.
            scrollPosition.Y = ScrollBar(id * 3 + 1, bar, scrollPosition.Y, maxY, inner.Height, viewRect.Height, false);
        }
        if (needH)
        {
            var bar = new Rect(abs.X, inner.YMax, inner.Width, 12f);
            scrollPosition.X = ScrollBar(id * 3 + 2, bar, scrollPosition.X, maxX, inner.Width, viewRect.Width, true);
        }
        // Also pulls the position back when the content has shrunk, or to zero on an axis where
        // everything fits.
        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, new Vector2(maxX, maxY));
        scrolls.Push((position, viewRect, scrollPosition, id));
        Capture(abs);
        // Places the view's corner on the frame's corner, less the scroll. With the frame at y 50,
        // a scroll of 30 and a view starting at 0, the origin is 20, so a control at y 30 appears
        // right at the top edge.
        PushGroup(inner, new Vector2(inner.X - scrollPosition.X - viewRect.X, inner.Y - scrollPosition.Y - viewRect.Y));
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        if (scrolls.Count > 0) scrolls.Pop();
        EndGroup();
    }

    /// <summary>
    /// Returns the scroll value after this pass, held between 0 and max. A press only takes the
    /// pointer; movement comes from drag distances, so the thumb does not jump on the press.
    /// </summary>
    private static float ScrollBar(int id, Rect abs, float value, float max, float visible, float total, bool horizontal)
    {
        float length = horizontal ? abs.Width : abs.Height;
        // The thumb covers the same share of the bar as the visible part does of the content, but
        // at least 16 pixels so it can be grabbed. Empty content gives a thumb as long as the bar.
        float thumb = total > 0 ? MathF.Max(16f, length * MathF.Min(1f, visible / total)) : length;
        float travel = length - thumb;
        float f = max > 0 ? value / max : 0f;
        var thumbRect = horizontal ? new Rect(abs.X + travel * f, abs.Y, thumb, abs.Height) : new Rect(abs.X, abs.Y + travel * f, abs.Width, thumb);
        switch (Ev.Type)
        {
            case GUIEventType.MouseDown when Enabled && Ev.Button == 0 && MouseIn(abs):
                GUIUtility.HotControl = id;
                Ev.Use();
                break;
            case GUIEventType.MouseDrag when GUIUtility.HotControl == id:
                // Scales pointer movement to content: with a travel of 75 and a max of 300,
                // dragging 15 pixels scrolls 60. Zero travel is skipped to avoid dividing by it.
                if (travel > 0) value += (horizontal ? Ev.Delta.X : Ev.Delta.Y) / travel * max;
                Ev.Use();
                break;
            case GUIEventType.MouseUp when GUIUtility.HotControl == id:
                GUIUtility.HotControl = 0;
                Ev.Use();
                break;
            case GUIEventType.Repaint:
                Background(abs, Skin.HorizontalSlider, Skin.HorizontalSlider.Normal);
                Background(thumbRect, Skin.HorizontalSliderThumb, StateOf(Skin.HorizontalSliderThumb, id, thumbRect));
                break;
        }
        return Mathx.Clamp(value, 0f, max);
    }

    // ----------------------------------------------------------------- windows

    /// <summary>
    /// A window: its function draws the contents in window coordinates; dragging the title bar (or a
    /// <see cref="DragWindow(Rect)"/> area) moves it. Returns the rectangle, moved when dragged.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> func, GUIContent title, GUIStyle? style = null)
    {
        style ??= Skin.Window;
        if (!S.Windows.TryGetValue(id, out var w)) S.Windows[id] = w = new WindowState { Rect = clientRect };
        // Outside a drag the caller's rectangle wins, so the caller must store the returned one;
        // otherwise the window jumps back when the drag ends.
        if (!w.Dragging) w.Rect = clientRect;
        w.SeenFrame = Time.FrameCount;
        var rect = w.Rect;
        var abs = Abs(rect);
        // Adding the window id to the hint keeps several windows from sharing one.
        int dragId = GUIUtility.GetControlID(Hash("Window") + id);
        w.DragId = dragId;
        if (Ev.Type == GUIEventType.MouseDrag && w.Dragging && GUIUtility.HotControl == dragId)
        {
            w.Rect = rect = new Rect(rect.X + Ev.Delta.X, rect.Y + Ev.Delta.Y, rect.Width, rect.Height);
            // Recomputed so that the contents run below already use the moved position.
            abs = Abs(rect);
            Ev.Use();
        }
        else if (Ev.Type == GUIEventType.MouseUp && w.Dragging)
        {
            w.Dragging = false;
            if (GUIUtility.HotControl == dragId) GUIUtility.HotControl = 0;
            Ev.Use();
        }
        if (Ev.Type == GUIEventType.Repaint)
        {
            Background(abs, style, style.Normal);
            // The title strip is as high as the top padding but at least 18 pixels, the same
            // height the drag test below uses.
            TextIn(new Rect(abs.X, abs.Y, abs.Width, MathF.Max(18f, style.Padding.Top)), title.Text, TitleStyle(style), style.Normal);
            Capture(abs);
        }
        // Restored afterwards, so a window called from inside another gives the outer one its
        // DragWindow target back.
        int saved = currentWindow;
        currentWindow = id;
        PushGroup(abs, abs.Position);
        GUILayout.BeginWindowLayout(new Rect(style.Padding.Left, style.Padding.Top, rect.Width - style.Padding.Horizontal, rect.Height - style.Padding.Vertical));
        // An exception in the window's function is logged and goes no further, and the finally
        // block still closes the layout and the clip group. Without that, later controls would be
        // drawn with this window's offset.
        try { func(id); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            GUILayout.EndWindowLayout();
            EndGroup();
            currentWindow = saved;
        }
        // The title bar drags when nothing inside took the press; any other press inside is the window's.
        if (Ev.Type == GUIEventType.MouseDown && Ev.Button == 0 && MouseIn(abs))
        {
            if (Ev.MousePosition.Y < abs.Y + MathF.Max(18f, style.Padding.Top))
            {
                w.Dragging = true;
                GUIUtility.HotControl = dragId;
            }
            // Used even below the title, so a press on the window does not reach controls called
            // after it.
            Ev.Use();
        }
        return w.Rect;
    }

    /// <summary>
    /// Title variants by window style, so that a new style is not built on each repaint.
    /// </summary>
    private static readonly Dictionary<GUIStyle, GUIStyle> titleStyles = new();

    private static GUIStyle TitleStyle(GUIStyle window)
    {
        if (!titleStyles.TryGetValue(window, out var t))
            titleStyles[window] = t = new GUIStyle(window) { Padding = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleCenter, WordWrap = false };
        return t;
    }

    public static Rect Window(int id, Rect clientRect, Action<int> func, string title, GUIStyle? style = null) => Window(id, clientRect, func, new GUIContent(title), style);

    /// <summary>Inside a window: pressing in this area (window coordinates) drags the window.</summary>
    public static void DragWindow(Rect position)
    {
        if (currentWindow < 0 || !S.Windows.TryGetValue(currentWindow, out var w)) return;
        // Runs inside the window's function, where Abs adds the window's own origin.
        if (Ev.Type == GUIEventType.MouseDown && Ev.Button == 0 && MouseIn(Abs(position)))
        {
            w.Dragging = true;
            GUIUtility.HotControl = w.DragId;
            Ev.Use();
        }
    }

    /// <summary>
    /// The area is far larger than a window, and the window's clip cuts it down. Call it after the
    /// window's controls, since it takes any press they have left unused.
    /// </summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, 100000, 100000));

    /// <summary>Puts a window in front (kept for callers; windows draw in call order).</summary>
    public static void BringWindowToFront(int id) { }
}
