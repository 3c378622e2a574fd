using System.Numerics;

namespace Engine.UI;

/// <summary>Scales a root canvas so a reference resolution fits the screen, matching width, height or a blend.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : UiBehaviour
{
    private ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1280f, 720f);
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => UiModule.Set(ref uiScaleMode, value); }

    public Vector2 ReferenceResolution { get => referenceResolution; set => UiModule.Set(ref referenceResolution, value); }

    /// <summary>0 matches the width, 1 the height, between blends them logarithmically. Settable at run time.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => UiModule.Set(ref matchWidthOrHeight, value); }

    /// <summary>The factor when the mode is constant pixel size.</summary>
    public float ScaleFactor { get => scaleFactor; set => UiModule.Set(ref scaleFactor, value); }

    public float ComputeScaleFactor()
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f) return 1f;
        float logW = MathF.Log2(Screen.Width / r.X);
        float logH = MathF.Log2(Screen.Height / r.Y);
        float m = Mathx.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
