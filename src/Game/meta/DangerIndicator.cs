using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>
/// A red overlay pulsing over the whole screen while the hero is in danger (too high to breathe, a vehicle
/// deep in water). Showing it again while it shows changes nothing.
/// </summary>
public class DangerIndicator : Behaviour
{
    /// <summary>Pulses per second.</summary>
    public const float PulseRate = 1.5f;

    public const float MaxAlpha = 0.45f;

    private static DangerIndicator? instance;

    static DangerIndicator() => RuntimeResetHooks.Register(() => instance = null);

    public static DangerIndicator? Instance => instance;

    public SceneObject? Panel;
    public Image? Overlay;
    public bool IsActive;

    private float shownAt;

    public override void Awake() => instance ??= this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        shownAt = Time.UnscaledTime;
        Panel?.SetActive(true);
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        Panel?.SetActive(false);
    }

    public override void Update()
    {
        if (!IsActive || Overlay == null) return;
        var c = Overlay.Color;
        Overlay.Color = new Color(c.R, c.G, c.B, Alpha(Time.UnscaledTime - shownAt));
    }

    /// <summary>The overlay's alpha this long after it showed: from clear up to <see cref="MaxAlpha"/> and back, every pulse.</summary>
    public static float Alpha(float seconds) => MaxAlpha * 0.5f * (1f - MathF.Cos(seconds * PulseRate * 2f * MathF.PI));

    /// <summary>The overlay stretched over a canvas, hidden until shown.</summary>
    public static DangerIndicator Create(Transform canvas)
    {
        var image = UiFactory.CreateImage("DangerIndicator", canvas, new Color(0.9f, 0.05f, 0.05f, 0f));
        UiFactory.Stretch(image.RectTransform);
        image.RaycastTarget = false;
        var indicator = canvas.SceneObject.AddComponent<DangerIndicator>();
        indicator.Panel = image.SceneObject;
        indicator.Overlay = image;
        image.SceneObject.SetActive(false);
        return indicator;
    }
}
