using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle placed against its parent's rectangle by anchors, pivot, anchored position and size delta.
/// It drives its object's transform: the transform's local position is the pivot's place in the parent.
/// Moving the transform directly is read back as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int writtenVersion = -1;
    private bool adopted;

    /// <summary>Set by the root canvas that sizes this rectangle to the screen; its own values are then driven.</summary>
    internal bool DrivenByCanvas;

    public static RectTransform? Of(Transform t) => t.SceneObject.GetComponent<RectTransform>();

    public RectTransform? ParentRect => Transform.Parent is { } p ? p.SceneObject.GetComponent<RectTransform>() : null;

    internal override void OnAttached()
    {
        // Keep a position the object already had (a prefab built before its rect).
        var lp = Transform.LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        adopted = true;
        Transform.UiWatched = true;
        UiModule.MarkChanged();
        Apply();
    }

    // Every UI object carries a rect, so its object entering or leaving the active hierarchy shows here.
    internal override void OnActiveChanged(bool active) => UiModule.MarkChanged();

    internal override void OnDestroyedInternal()
    {
        Transform.UiWatched = false;
        UiModule.MarkChanged();
    }

    /// <summary>The values that place the rect; a setter that changes them marks the UI for a rebuild.</summary>
    private (Vector2, Vector2, Vector2, Vector2, Vector2) Placement => (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    private void Marked((Vector2, Vector2, Vector2, Vector2, Vector2) before)
    {
        if (Placement != before) UiModule.MarkChanged();
    }

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); var b = Placement; anchorMin = value; Marked(b); Apply(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); var b = Placement; anchorMax = value; Marked(b); Apply(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); var b = Placement; pivot = value; Marked(b); Apply(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); var b = Placement; anchoredPosition = value; Marked(b); Apply(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { Sync(); return new Vector3(anchoredPosition, Transform.LocalPosition.Z); }
        set { Sync(); var b = Placement; anchoredPosition = new Vector2(value.X, value.Y); Marked(b); Apply(value.Z); }
    }

    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); var b = Placement; sizeDelta = value; Marked(b); Apply(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Sync();
            var b = Placement;
            var delta = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            Marked(b);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Sync();
            var b = Placement;
            var delta = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            Marked(b);
            Apply();
        }
    }

    /// <summary>The parent's size (the screen for a rect with no rect parent).</summary>
    private Vector2 ParentSize()
    {
        var p = ParentRect;
        if (p is not null) return p.Rect.Size;
        return new Vector2(Screen.Width, Screen.Height);
    }

    private Rect ParentLocalRect()
    {
        var p = ParentRect;
        if (p is not null) return p.Rect;
        return new Rect(0, 0, Screen.Width, Screen.Height);
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentLocalRect();
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    /// <summary>The rectangle in this object's local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Sets the size along an axis (0 horizontal, 1 vertical) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var b = Placement;
        var parent = ParentSize();
        if (axis == 0) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        Marked(b);
        Apply();
    }

    /// <summary>Places the rect against one parent edge at an inset with a size; the layout groups use it.</summary>
    internal void SetTopLeftInParent(float x, float yDown, float width, float height)
    {
        Sync();
        var b = Placement;
        anchorMin = anchorMax = new Vector2(0f, 1f);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x + pivot.X * width, -(yDown + (1f - pivot.Y) * height));
        Marked(b);
        Apply();
    }

    /// <summary>World corners: lower left, upper left, upper right, lower right (screen pixels on an overlay canvas).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The axis-aligned box of the world corners, x/y only.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var a = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
            var b = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
            var c = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
            var d = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
            float xmin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float xmax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float ymin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float ymax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMax(xmin, ymin, xmax, ymax);
        }
    }

    /// <summary>Whether a screen point (bottom-left origin) falls inside this rect on an overlay canvas.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Takes a move of the transform made behind the rect's back as a new anchored position.</summary>
    private void Sync()
    {
        if (!adopted || DrivenByCanvas) return;
        if (Transform.Version == writtenVersion) return;
        var lp = Transform.LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        writtenVersion = Transform.Version;
    }

    private void Apply(float? z = null)
    {
        if (DrivenByCanvas) return;
        var reference = AnchorReference();
        var lp = Transform.LocalPosition;
        var target = new Vector3(reference + anchoredPosition, z ?? lp.Z);
        if (target != lp) Transform.LocalPosition = target;
        writtenVersion = Transform.Version;
    }

    /// <summary>Re-places the transform after the parent's rect changed (the layout pass calls it top-down).</summary>
    internal void Relayout()
    {
        Sync();
        Apply();
    }

    /// <summary>A root canvas fills the screen: size, centre and scale are set for it.</summary>
    internal void DriveAsRoot(Vector2 size, Vector3 localPosition, float scale)
    {
        var b = Placement;
        if (!DrivenByCanvas) UiModule.MarkChanged();
        DrivenByCanvas = true;
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = new Vector2(localPosition.X, localPosition.Y);
        if (Transform.LocalPosition != localPosition) Transform.LocalPosition = localPosition;
        var s = new Vector3(scale, scale, scale);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
        writtenVersion = Transform.Version;
        Marked(b);
    }

    internal void ReleaseDrive()
    {
        if (DrivenByCanvas) UiModule.MarkChanged();
        DrivenByCanvas = false;
    }
}
