/*
 * Computes rectangles for controls and hands them to GUI, which does the drawing and input.
 * BeginPass pushes a screen-sized root group; GetRect measures a control and Place puts it at the
 * top group's cursor, which then moves on. Begin opens a nested group at the parent's cursor, and
 * End closes it and claims its room in the parent. Sizes are known only once a group is finished,
 * so Remember stores them under the group's number and a later pass reads them for flexible
 * spaces, backgrounds and scroll views. Groups must therefore be opened in the same order in each
 * pass.
 */
using System.Numerics;

namespace Engine.Gui;

/// <summary>
/// Controls placed one after another in vertical and horizontal groups, inside an area, a window or the
/// screen. Flexible spaces share the room a group had left over in the previous frame.
/// </summary>
public static class GUILayout
{
    /// <summary>
    /// One open row or column, with the running totals needed to place its next control.
    /// </summary>
    private sealed class Group
    {
        public bool Horizontal;
        public Rect Area;           // in the coordinates of the GUI group it was begun in
        /// <summary>
        /// Top-left corner of the next control.
        /// </summary>
        public Vector2 Cursor;
        public float Extent;        // across the flow
        /// <summary>
        /// Added after each control, the last one included; End takes that surplus off again.
        /// </summary>
        public float Spacing = 2f;
        public int Key;
        public int Flexibles;
        /// <summary>
        /// Length used along the flow, spacing included but flexible spaces left out.
        /// </summary>
        public float Natural;
        public float FlexibleEach;
        /// <summary>
        /// Marks where EndWindowLayout stops unwinding; End refuses to close such a group.
        /// </summary>
        public bool IsWindowRoot;
        /// <summary>
        /// Marks where EndArea and EndScrollView stop unwinding.
        /// </summary>
        public bool IsArea;
        public GUIStyle? Style;
    }

    private static readonly Stack<Group> stack = new();
    // Sizes the groups came to in the last pass, by group: a flexible part shares what is left from those.
    private static Dictionary<int, (float Natural, int Flexibles, Vector2 Size)> LastFrame => EngineRuntime.Current.Gui.LayoutLastFrame;
    /// <summary>
    /// Numbers the groups in call order, restarting each pass, so a group finds its earlier size
    /// again. A group that appears in only some passes shifts the numbers of those after it.
    /// </summary>
    private static int groupCounter;

    private static readonly Group root = new();

    internal static void BeginPass()
    {
        // The counter must be reset before NewGroup draws from it, so that the root gets number 1
        // in each pass.
        stack.Clear();
        groupCounter = 0;
        stack.Push(NewGroup(false, new Rect(0, 0, Screen.Width, Screen.Height), root));
    }

    private static Group NewGroup(bool horizontal, Rect area, Group? reuse = null)
    {
        var g = reuse ?? new Group();
        g.Horizontal = horizontal;
        g.Area = area;
        g.Cursor = area.Position;
        g.Key = ++groupCounter;
        // The root object is reused from pass to pass, so the totals have to be cleared by hand.
        g.Extent = g.Natural = g.FlexibleEach = 0f;
        g.Flexibles = 0;
        g.IsWindowRoot = g.IsArea = false;
        g.Style = null;
        if (LastFrame.TryGetValue(g.Key, out var last) && last.Flexibles > 0)
        {
            // With a width of 300, 200 used last time and two flexible spaces, each gets 50. A
            // group that was too full gives 0, as does one with no stored size.
            float room = (horizontal ? area.Width : area.Height) - last.Natural;
            g.FlexibleEach = MathF.Max(0f, room / last.Flexibles);
        }
        return g;
    }

    private static Group Top => stack.Count > 0 ? stack.Peek() : NewGroupRoot();

    /// <summary>
    /// Lets layout calls work with an empty stack by starting a screen-sized column.
    /// </summary>
    private static Group NewGroupRoot()
    {
        var g = NewGroup(false, new Rect(0, 0, Screen.Width, Screen.Height));
        stack.Push(g);
        return g;
    }

    internal static void BeginWindowLayout(Rect content)
    {
        var g = NewGroup(false, content);
        g.IsWindowRoot = true;
        stack.Push(g);
    }

    /// <summary>
    /// Also discards groups the window's function left open, down to the window's own, so they do
    /// not affect what follows.
    /// </summary>
    internal static void EndWindowLayout()
    {
        while (stack.Count > 0)
        {
            var g = stack.Pop();
            if (g.IsWindowRoot) { Remember(g); break; }
        }
    }

    private static void Remember(Group g)
    {
        // Still includes the trailing spacing: two controls 20 high in a column give 44. The size
        // is stored as width and height whichever way the group flows.
        float used = g.Horizontal ? g.Cursor.X - g.Area.X : g.Cursor.Y - g.Area.Y;
        LastFrame[g.Key] = (g.Natural, g.Flexibles, g.Horizontal ? new Vector2(used, g.Extent) : new Vector2(g.Extent, used));
    }

    /// <summary>A rectangle for the next control: its natural size from the style unless options say otherwise.</summary>
    public static Rect GetRect(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        var g = Top;
        var natural = style.CalcSize(content);
        // Null means the option was not given. When an option is repeated, the last one wins.
        float? width = null, height = null, minW = null, maxW = null, minH = null, maxH = null;
        bool? expandW = null, expandH = null;
        foreach (var o in options)
        {
            switch (o.What)
            {
                case GUILayoutOption.Kind.Width: width = o.Value; break;
                case GUILayoutOption.Kind.Height: height = o.Value; break;
                case GUILayoutOption.Kind.MinWidth: minW = o.Value; break;
                case GUILayoutOption.Kind.MaxWidth: maxW = o.Value; break;
                case GUILayoutOption.Kind.MinHeight: minH = o.Value; break;
                case GUILayoutOption.Kind.MaxHeight: maxH = o.Value; break;
                case GUILayoutOption.Kind.ExpandWidth: expandW = o.Value != 0f; break;
                case GUILayoutOption.Kind.ExpandHeight: expandH = o.Value != 0f; break;
            }
        }
        // In a column, controls stretch across it unless told not to.
        bool stretch = expandW ?? !g.Horizontal;
        float w = width ?? (stretch && !g.Horizontal ? g.Area.XMax - g.Cursor.X : natural.X);
        // The wrapped height depends on the width, so the width must be settled first.
        if (style.WordWrap && height is null) natural.Y = style.CalcHeight(content, w);
        // Only a row stretches a control's height, down to the bottom of its area.
        float h = height ?? (expandH == true && g.Horizontal ? g.Area.YMax - g.Cursor.Y : natural.Y);
        // The minimum is applied before the maximum, so the maximum wins a conflict: 100 and 80
        // give 80.
        if (minW is { } a) w = MathF.Max(w, a);
        if (maxW is { } b) w = MathF.Min(w, b);
        if (minH is { } c) h = MathF.Max(h, c);
        if (maxH is { } d) h = MathF.Min(h, d);
        // This claims the room, so call GetRect just once per control in a pass.
        return Place(g, w, h);
    }

    /// <summary>
    /// Returns the slot at the cursor and moves past it: in a column at y 10, a control 20 high
    /// puts the next one at 32. Across the flow, the group grows to its largest control.
    /// </summary>
    private static Rect Place(Group g, float w, float h)
    {
        var r = new Rect(g.Cursor.X, g.Cursor.Y, w, h);
        if (g.Horizontal)
        {
            g.Cursor.X += w + g.Spacing;
            g.Natural += w + g.Spacing;
            g.Extent = MathF.Max(g.Extent, h);
        }
        else
        {
            g.Cursor.Y += h + g.Spacing;
            g.Natural += h + g.Spacing;
            g.Extent = MathF.Max(g.Extent, w);
        }
        return r;
    }

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption MinWidth(float w) => new(GUILayoutOption.Kind.MinWidth, w);
    public static GUILayoutOption MaxWidth(float w) => new(GUILayoutOption.Kind.MaxWidth, w);
    public static GUILayoutOption MinHeight(float h) => new(GUILayoutOption.Kind.MinHeight, h);
    public static GUILayoutOption MaxHeight(float h) => new(GUILayoutOption.Kind.MaxHeight, h);
    /// <summary>
    /// An option carries a float, so the flag travels as 1 or 0 and GetRect tests for non-zero.
    /// </summary>
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    public static void Label(string text, params GUILayoutOption[] options) => Label(new GUIContent(text), GUI.Skin.Label, options);
    public static void Label(GUIContent content, GUIStyle style, params GUILayoutOption[] options) => GUI.Label(GetRect(content, style, options), content, style);
    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options) => Label(new GUIContent(text), style, options);

    public static void Box(string text, params GUILayoutOption[] options) => GUI.Box(GetRect(text, GUI.Skin.Box, options), text);

    public static bool Button(string text, params GUILayoutOption[] options) => Button(new GUIContent(text), GUI.Skin.Button, options);
    public static bool Button(GUIContent content, GUIStyle style, params GUILayoutOption[] options) => GUI.Button(GetRect(content, style, options), content, style);
    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options) => Button(new GUIContent(text), style, options);

    public static bool RepeatButton(string text, params GUILayoutOption[] options) => GUI.RepeatButton(GetRect(text, GUI.Skin.Button, options), text);

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options) => GUI.Toggle(GetRect(text, GUI.Skin.Toggle, options), value, text);

    /// <summary>
    /// The default height applies only when no options are given; passing any option replaces it.
    /// </summary>
    public static float HorizontalSlider(float value, float left, float right, params GUILayoutOption[] options) =>
        GUI.HorizontalSlider(GetRect(GUIContent.None, GUI.Skin.HorizontalSlider, options.Length == 0 ? new[] { Height(16f) } : options), value, left, right);

    public static float VerticalSlider(float value, float top, float bottom, params GUILayoutOption[] options) =>
        GUI.VerticalSlider(GetRect(GUIContent.None, GUI.Skin.VerticalSlider, options.Length == 0 ? new[] { Height(100f), Width(16f) } : options), value, top, bottom);

    public static string TextField(string text, params GUILayoutOption[] options) => TextField(text, -1, options);

    /// <summary>
    /// An empty text is measured as a single space, so the field has the size of a line of text.
    /// </summary>
    public static string TextField(string text, int maxLength, params GUILayoutOption[] options) =>
        GUI.TextField(GetRect(string.IsNullOrEmpty(text) ? " " : text, GUI.Skin.TextField, options), text, maxLength);

    public static void Space(float pixels)
    {
        var g = Top;
        // Adds exactly the given pixels, without the group's spacing.
        if (g.Horizontal) { g.Cursor.X += pixels; g.Natural += pixels; }
        else { g.Cursor.Y += pixels; g.Natural += pixels; }
    }

    /// <summary>Takes its share of the room left in the group (as measured last frame).</summary>
    public static void FlexibleSpace()
    {
        var g = Top;
        // Counted for the next pass. Natural is left alone on purpose: if it included this space,
        // the space would eat up its own room next time.
        g.Flexibles++;
        if (g.Horizontal) g.Cursor.X += g.FlexibleEach;
        else g.Cursor.Y += g.FlexibleEach;
    }

    public static void BeginHorizontal(params GUILayoutOption[] options) => Begin(true, null, options);
    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => Begin(true, style, options);
    public static void BeginVertical(params GUILayoutOption[] options) => Begin(false, null, options);
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => Begin(false, style, options);
    public static void EndHorizontal() => End();
    public static void EndVertical() => End();

    private static void Begin(bool horizontal, GUIStyle? style, GUILayoutOption[] options)
    {
        var parent = Top;
        float? w = null, h = null;
        foreach (var o in options)
        {
            if (o.What == GUILayoutOption.Kind.Width) w = o.Value;
            if (o.What == GUILayoutOption.Kind.Height) h = o.Value;
        }
        // Without an option, the group gets what is left of the parent from the cursor on. The
        // parent's cursor stays put until End calls Place.
        float width = w ?? (parent.Area.XMax - parent.Cursor.X);
        float height = h ?? (parent.Area.YMax - parent.Cursor.Y);
        var g = NewGroup(horizontal, new Rect(parent.Cursor.X, parent.Cursor.Y, width, height));
        g.Style = style;
        // The background has to be queued before the contents, whose size is not known yet, so it
        // uses the stored size. In the first pass there is none and no background is drawn.
        if (style is not null && LastFrame.TryGetValue(g.Key, out var last))
            GUI.Box(new Rect(g.Area.X, g.Area.Y, horizontal ? width : last.Size.X, horizontal ? last.Size.Y : last.Size.Y), "", style);
        stack.Push(g);
    }

    private static void End()
    {
        // The root stays on the stack, so a surplus End does no harm.
        if (stack.Count <= 1) return;
        var g = stack.Pop();
        // Pushed back because only EndWindowLayout may close a window's layout.
        if (g.IsWindowRoot) { stack.Push(g); return; }
        Remember(g);
        var parent = Top;
        // Drops the spacing after the last control, as Place adds the parent's own. A row of two
        // controls 50 wide has moved 104 and counts as 102.
        float used = g.Horizontal ? g.Cursor.X - g.Area.X - g.Spacing : g.Cursor.Y - g.Area.Y - g.Spacing;
        // An empty group would come to -2 after that subtraction.
        used = MathF.Max(0f, used);
        if (g.IsArea) return;
        // A row inside a column claims the column's full width; inside another row it takes only
        // what it used.
        if (g.Horizontal) Place(parent, parent.Horizontal ? used : g.Area.Width, g.Extent);
        else Place(parent, g.Extent, used);
    }

    /// <summary>Lays out inside a fixed rectangle of the screen (or the current group).</summary>
    public static void BeginArea(Rect area)
    {
        // The GUI group moves the origin to the area's corner, which is why the layout starts at
        // (0, 0).
        GUI.BeginGroup(area);
        var g = NewGroup(false, new Rect(0, 0, area.Width, area.Height));
        g.IsArea = true;
        stack.Push(g);
    }

    /// <summary>
    /// Unwinds groups left open inside the area before closing the matching GUI group.
    /// </summary>
    public static void EndArea()
    {
        while (stack.Count > 1)
        {
            var g = stack.Pop();
            if (g.IsArea) { Remember(g); break; }
        }
        GUI.EndGroup();
    }

    private static readonly Stack<(int Key, Vector2 Scroll)> scrollStack = new();

    /// <summary>A scrolled column; its height from the options or the room left.</summary>
    public static Vector2 BeginScrollView(Vector2 scroll, params GUILayoutOption[] options)
    {
        var parent = Top;
        float? h = null, w = null;
        foreach (var o in options)
        {
            if (o.What == GUILayoutOption.Kind.Height) h = o.Value;
            if (o.What == GUILayoutOption.Kind.Width) w = o.Value;
        }
        // Claims the frame's room in the parent right away, so EndScrollView has nothing to place.
        var outer = Place(parent, w ?? (parent.Area.XMax - parent.Cursor.X), h ?? (parent.Area.YMax - parent.Cursor.Y));
        int key = ++groupCounter;
        // Before any size is stored, the frame's own size stands in for the content.
        var content = LastFrame.TryGetValue(key, out var last) ? last.Size : new Vector2(outer.Width, outer.Height);
        // Keeping the width 12 pixels under the frame's leaves room for the vertical bar and
        // avoids a horizontal one.
        var view = new Rect(0, 0, MathF.Min(content.X, outer.Width - 12f), content.Y);
        scroll = GUI.BeginScrollView(outer, scroll, view);
        // The practically endless height lets content run past the frame. FlexibleEach stays 0
        // here, so flexible spaces take no room.
        var g = new Group { Horizontal = false, Area = new Rect(0, 0, view.Width, float.MaxValue / 4), Key = key, IsArea = true };
        stack.Push(g);
        scrollStack.Push((key, scroll));
        return scroll;
    }

    public static void EndScrollView()
    {
        while (stack.Count > 1)
        {
            var g = stack.Pop();
            // The size stored here becomes the view rectangle of the next pass, so content that
            // grows is scrollable one pass later.
            if (g.IsArea) { Remember(g); break; }
        }
        if (scrollStack.Count > 0) scrollStack.Pop();
        GUI.EndScrollView();
    }
}
