using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The thumb and base images of a stick, with the anchored positions they return to.</summary>
public sealed class ThumbAndBase
{
    private Vector2 thumbStart;
    private Vector2 baseStart;

    public RectTransform? Thumb { get; private set; }
    public RectTransform? Base { get; private set; }

    public bool Complete => Thumb is not null && Base is not null;

    /// <summary>Takes the rectangles and remembers their positions; nothing when both are known already.</summary>
    public void Take(SceneObject? thumb, SceneObject? @base)
    {
        if (Complete) return;
        Thumb = thumb?.GetComponent<RectTransform>();
        Base = @base?.GetComponent<RectTransform>();
        if (Thumb is not null) thumbStart = Thumb.AnchoredPosition;
        if (Base is not null) baseStart = Base.AnchoredPosition;
    }

    public void Restore()
    {
        RestoreThumb();
        if (Base is not null) Base.AnchoredPosition = baseStart;
    }

    public void RestoreThumb()
    {
        if (Thumb is not null) Thumb.AnchoredPosition = thumbStart;
    }

    /// <summary>Puts both at a screen position (the stick comes to the finger).</summary>
    public void MoveTo(Vector2 screen)
    {
        var at = new Vector3(screen, 0f);
        if (Thumb is not null) Thumb.Transform.Position = at;
        if (Base is not null) Base.Transform.Position = at;
    }
}
