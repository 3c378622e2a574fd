using System.Globalization;
using System.Numerics;

namespace Engine.UI.Extensions;

/// <summary>
/// Put on a world object to mark it on screen: while enabled an icon follows the object's screen point; when the
/// object is off screen or behind the camera the icon sticks to the screen edge (inset by <see cref="EdgeMargin"/>)
/// in the object's direction, with an arrow turned toward it. Optionally shows the distance under the icon.
/// Disabling the component hides the marker; destroying it removes the marker.
/// </summary>
public sealed class OffScreenIndicator : Behaviour
{
    private RectTransform? marker;
    private Image? icon;
    private MarkerArrow? arrow;
    private Text? distanceText;
    private int shownDistance = int.MinValue;
    private float shownAngle = float.NaN;

    /// <summary>The camera the marker is placed for; the main camera when empty.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Added to the object's position (a point above a marker post, say).</summary>
    public Vector3 WorldOffset { get; set; }

    public Sprite? Icon { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color ArrowColor { get; set; } = Color.White;

    /// <summary>Icon size in reference units of the marker layer (1280×720).</summary>
    public Vector2 IconSize { get; set; } = new(48f, 48f);

    /// <summary>Distance kept from the screen edge when clamped, in reference units.</summary>
    public float EdgeMargin { get; set; } = 40f;

    public bool ShowWhenOnScreen { get; set; } = true;
    public bool ShowWhenOffScreen { get; set; } = true;

    /// <summary>Write the distance from the camera (or <see cref="DistanceFrom"/>) under the icon.</summary>
    public bool ShowDistance { get; set; }

    /// <summary>Composite format of the distance text; {0} is the distance in whole units.</summary>
    public string DistanceFormat { get; set; } = "{0}m";

    public Transform? DistanceFrom { get; set; }

    /// <summary>Whether the object's point is inside the screen and in front of the camera (as of the last placement).</summary>
    public bool IsOnScreen { get; private set; }

    /// <summary>Whether the marker is showing.</summary>
    public bool IsShown => marker is not null && marker.SceneObject.ActiveSelf;

    /// <summary>Where the marker is, in screen pixels from the bottom left.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The arrow's direction toward the object, degrees counter-clockwise from screen right; meaningful off screen.</summary>
    public float ArrowAngle { get; private set; }

    public float Distance { get; private set; }

    /// <summary>The marker's rect on the marker layer, once made.</summary>
    public RectTransform? Marker => marker;

    public override void OnEnable()
    {
        EnsureMarker();
        Refresh();
    }

    public override void OnDisable()
    {
        if (marker is not null && marker.IsAlive) marker.SceneObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (marker is not null && marker.IsAlive) Destroy(marker.SceneObject);
        marker = null;
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Places the marker for the camera's current view (done every frame after the updates).</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        EnsureMarker();
        var cam = Camera ?? Camera.Main;
        if (cam is null || marker is null)
        {
            marker?.SceneObject.SetActive(false);
            return;
        }
        var world = Transform.Position + WorldOffset;
        var sp = cam.WorldToScreenPoint(world);
        var pixels = cam.PixelRect;
        float scale = Layer.ScaleFactor;
        bool onScreen = Place(new Vector3(sp.X, sp.Y, sp.Z), pixels, EdgeMargin * scale, out var position, out float angle);
        IsOnScreen = onScreen;
        ScreenPosition = position;
        ArrowAngle = angle;
        var from = DistanceFrom?.Position ?? cam.Transform.Position;
        Distance = Vector3.Distance(from, world);

        bool show = onScreen ? ShowWhenOnScreen : ShowWhenOffScreen;
        if (marker.SceneObject.ActiveSelf != show) marker.SceneObject.SetActive(show);
        if (!show) return;
        // Written only when they move: every write of a rect's pose makes the UI rebuild, and a still marker should not.
        // The place read back through the marker layer's scale may differ in the last bit, hence the small tolerance.
        var place = new Vector3(position, 0f);
        if (Vector3.DistanceSquared(marker.Transform.Position, place) > 1e-6f) marker.Transform.Position = place;
        marker.SizeDelta = IconSize;
        icon!.Sprite = Icon ?? Sprite.CircleShape;
        icon.Color = Color;
        arrow!.Color = ArrowColor;
        arrow.Gap = MathF.Max(IconSize.X, IconSize.Y) * 0.5f + 4f;
        if (arrow.SceneObject.ActiveSelf == onScreen) arrow.SceneObject.SetActive(!onScreen);
        if (angle != shownAngle)
        {
            shownAngle = angle;
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathx.Deg2Rad);
        }
        if (distanceText!.SceneObject.ActiveSelf != ShowDistance) distanceText.SceneObject.SetActive(ShowDistance);
        if (ShowDistance)
        {
            int whole = (int)MathF.Round(Distance);
            if (whole != shownDistance)
            {
                shownDistance = whole;
                distanceText.Value = string.Format(CultureInfo.InvariantCulture, DistanceFormat, whole);
            }
            distanceText.RectTransform.AnchoredPosition = new Vector2(0f, -IconSize.Y * 0.5f - 14f);
        }
    }

    /// <summary>
    /// Where a marker goes for a projected point (screen x, y and view depth): the point itself when it is on the
    /// screen in front of the camera (true), else the place on the inset screen edge along the line from the
    /// screen's centre toward the point (mirrored when behind the camera, where projection flips it).
    /// </summary>
    internal static bool Place(Vector3 projected, Rect screen, float margin, out Vector2 position, out float angle)
    {
        var p = new Vector2(projected.X, projected.Y);
        var centre = new Vector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
        bool behind = projected.Z < 0f;
        if (!behind && screen.ContainsInclusive(p))
        {
            position = p;
            var toward = p - centre;
            angle = toward.LengthSquared() > 1e-6f ? MathF.Atan2(toward.Y, toward.X) * Mathx.Rad2Deg : 90f;
            return true;
        }
        var d = p - centre;
        if (behind) d = -d;
        // Straight behind the camera there is no side to prefer: point down, toward the back.
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        float halfW = MathF.Max(1f, screen.Width * 0.5f - margin);
        float halfH = MathF.Max(1f, screen.Height * 0.5f - margin);
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.MaxValue);
        position = centre + d * k;
        angle = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        return false;
    }

    private void EnsureMarker()
    {
        if (marker is not null && marker.IsAlive) return;
        var layer = Layer.Get();
        marker = UiFactory.Create("Marker " + SceneObject.Name, layer.Transform, IconSize);
        marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
        icon = marker.SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var arrowRect = UiFactory.Create("Arrow", marker.Transform, Vector2.Zero);
        arrow = arrowRect.SceneObject.AddComponent<MarkerArrow>();
        arrow.RaycastTarget = false;
        distanceText = UiFactory.CreateText("Distance", marker.Transform, "", 18);
        distanceText.SceneObject.SetActive(false);
        shownDistance = int.MinValue;
        shownAngle = float.NaN;
    }

    /// <summary>The overlay canvas every marker lives on, above the game's screens; made when first needed and kept across scene loads.</summary>
    private static class Layer
    {
        // A reset forgets objects without destroying them; the canvas belongs to the runtime and goes with them.
        public static float ScaleFactor => EngineRuntime.Current.Ui.OverlayCanvas is { IsAlive: true } canvas ? canvas.ScaleFactor : 1f;

        public static Canvas Get()
        {
            var ui = EngineRuntime.Current.Ui;
            if (ui.OverlayCanvas is { IsAlive: true } known) return known;
            var so = new SceneObject("OffScreenIndicators");
            so.AddComponent<RectTransform>();
            var canvas = ui.OverlayCanvas = so.AddComponent<Canvas>();
            canvas.SortingOrder = 50;
            var scaler = so.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1280, 720);
            scaler.MatchWidthOrHeight = 0.5f;
            canvas.DriveRoot();
            DontDestroyOnLoad(so);
            return canvas;
        }
    }
}
