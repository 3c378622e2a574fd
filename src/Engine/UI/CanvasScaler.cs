using System.Numerics;

namespace Engine.UI;

/// <summary>Scales a root canvas so a reference resolution fits the screen, matching width, height or a blend.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 matches the width, 1 the height, between blends them logarithmically. Settable at run time.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor when the mode is constant pixel size.</summary>
    public float ScaleFactor { get; set; } = 1f;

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
