namespace Engine.UI;

/// <summary>Shows any texture in a rect: a camera's render texture, a loaded or downloaded image.</summary>
public sealed class RawImage : Graphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set => UiModule.Set(ref texture, value); }

    /// <summary>Part of the texture shown, 0..1.</summary>
    public Rect UvRect { get => uvRect; set => UiModule.Set(ref uvRect, value); }

    public override void SetNativeSize()
    {
        if (Texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(Texture.Width, Texture.Height);
    }

    internal override void Emit(UiBuildContext ctx)
    {
        var cmd = ctx.Quad(Transform, RectTransform.Rect, DrawColor(ctx));
        cmd.Texture = Texture;
        cmd.Uv = UvRect;
        cmd.PixelScale = ctx.PixelScale(Transform);
        cmd.Material = Material == DefaultMaterial ? null : Material;
        ctx.Add(cmd);
    }
}
