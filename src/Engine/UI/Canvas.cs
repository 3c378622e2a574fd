using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree (or a nested canvas inside one). A screen-space canvas's world coordinates are
/// screen pixels with the origin at the bottom left and y up; its scaler sets how many pixels a UI unit is.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : UiBehaviour
{
    /// <summary>Sorting layers by name, lowest drawn first.</summary>
    public static readonly string[] SortingLayers = { "Default", "Top" };

    private string sortingLayerName = "Default";

    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private Camera? worldCamera;
    private float planeDistance = 100f;
    private int sortingOrder;
    private bool overrideSorting;
    private float scaleFactor = 1f;

    /// <summary>A world-space canvas is placed and scaled by its own transform; the others cover the screen.</summary>
    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            UiModule.Set(ref renderMode, value);
            if (value == RenderMode.WorldSpace) GetComponent<RectTransform>()?.ReleaseDrive();
            else DriveRoot();
        }
    }

    /// <summary>The camera of a camera canvas (the main camera when empty) and of world-space pointer tests.</summary>
    public Camera? WorldCamera { get => worldCamera; set => UiModule.Set(ref worldCamera, value); }

    /// <summary>Distance of a camera canvas in front of its camera; camera canvases draw before overlay ones.</summary>
    public float PlaneDistance { get => planeDistance; set => UiModule.Set(ref planeDistance, value); }

    public int SortingOrder { get => sortingOrder; set => UiModule.Set(ref sortingOrder, value); }

    /// <summary>A nested canvas sorts by its own order and layer instead of its parent's.</summary>
    public bool OverrideSorting { get => overrideSorting; set => UiModule.Set(ref overrideSorting, value); }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => UiModule.Set(ref sortingLayerName, Array.IndexOf(SortingLayers, value) >= 0 ? value : "Default");
    }

    public int SortingLayerId => Array.IndexOf(SortingLayers, sortingLayerName);

    /// <summary>UI units to pixels, set by the canvas scaler (1 without one).</summary>
    public float ScaleFactor { get => scaleFactor; set => UiModule.Set(ref scaleFactor, value); }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>
    /// The camera this canvas is drawn and hit through: for a world-space tree its world camera, else the main
    /// camera; none for screen-space trees, which are drawn in screen pixels.
    /// </summary>
    public Camera? ViewCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.WorldSpace ? root.WorldCamera ?? Camera.Main : null;
        }
    }

    /// <summary>Whether this canvas starts its own sorting group.</summary>
    internal bool SortsOnItsOwn => IsRootCanvas || OverrideSorting;

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        UiModule.Ensure();
        if (active)
        {
            UiModule.Canvases.Add(this);
            DriveRoot();
        }
        else
        {
            UiModule.Canvases.Remove(this);
            GetComponent<RectTransform>()?.ReleaseDrive();
        }
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        UiModule.Canvases.Remove(this);
    }

    /// <summary>A root screen-space canvas covers the screen at its scale factor.</summary>
    internal void DriveRoot()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor() : ScaleFactor <= 0f ? 1f : ScaleFactor;
        float s = ScaleFactor;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        rt.DriveAsRoot(size, new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f), s);
    }

    /// <summary>Lays out this canvas at once (sizes, layout groups and positions) rather than before drawing.</summary>
    public static void ForceUpdateCanvases() => UiModule.Ensure().EnsureLaidOut();
}
