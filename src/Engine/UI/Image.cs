/*
 * Draws a sprite or plain colour as one quad and offers the sprite's size to the layout. Emit
 * starts from the rect, shrinks it to the sprite's aspect if asked, cuts it for a linear fill, and
 * hands the result to the build context as a command. Radial fills are not cut here; their
 * settings travel in the command. LayoutRules.Sizes reads the size properties.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite (or plain colour) in a rect: simple, sliced or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;
    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private FillMethod fillMethod = FillMethod.Radial360;
    private int fillOrigin;
    private bool fillClockwise = true;
    private bool preserveAspect;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set => UiModule.Set(ref sprite, value); }

    public ImageType Type { get => type; set => UiModule.Set(ref type, value); }

    public FillMethod FillMethod { get => fillMethod; set => UiModule.Set(ref fillMethod, value); }

    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get => fillAmount; set => UiModule.Set(ref fillAmount, Mathx.Clamp01(value)); }

    /// <summary>Where the fill starts: for horizontal 0 left / 1 right, vertical 0 bottom / 1 top, radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set => UiModule.Set(ref fillOrigin, value); }

    public bool FillClockwise { get => fillClockwise; set => UiModule.Set(ref fillClockwise, value); }

    public bool PreserveAspect { get => preserveAspect; set => UiModule.Set(ref preserveAspect, value); }

    /// <summary>Scales sliced borders and corner radii.</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => UiModule.Set(ref pixelsPerUnitMultiplier, value); }

    public override void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        // Bringing the anchors together removes the parent's share of the size, so SizeDelta alone
        // is the full size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    /// <summary>
    /// An image can shrink to nothing, prefers its sprite's size, or 0 without one, and has no
    /// opinion on flexible size.
    /// </summary>
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => Sprite?.Size.X ?? 0f;
    public float PreferredHeight => Sprite?.Size.Y ?? 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    internal override void Emit(UiBuildContext ctx)
    {
        var r = RectTransform.Rect;
        if (PreserveAspect && Sprite is not null && Sprite.Size.X > 0 && Sprite.Size.Y > 0)
        {
            float aspect = Sprite.Size.X / Sprite.Size.Y;
            // A rect wider than the sprite's shape is narrowed, any other is made lower, and both
            // stay centred: a 200 by 100 sprite in a 100 by 100 rect becomes 100 by 50, moved by
            // 25.
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        var uv = new Rect(0, 0, 1, 1);
        // The "or" belongs to the pattern, so this reads as Filled and either Horizontal or
        // Vertical.
        if (Type == ImageType.Filled && FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // Linear fills are a cut of the rectangle, so the backend needs no special case.
            if (fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * fillAmount;
                // Rect and uv are cut by the same share, so the image is uncovered, not squeezed:
                // a fill of 0.25 from the right on a width of 100 keeps the last 25 units and uv
                // from 0.75 to 1. Any origin other than 1 counts as 0.
                r = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                uv = FillOrigin == 1 ? new Rect(1 - fillAmount, 0, fillAmount, 1) : new Rect(0, 0, fillAmount, 1);
            }
            else
            {
                float h = r.Height * fillAmount;
                r = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                uv = FillOrigin == 1 ? new Rect(0, 1 - fillAmount, 1, fillAmount) : new Rect(0, 0, 1, fillAmount);
            }
        }
        else if (Type == ImageType.Filled && fillAmount <= 0f) return;
        var cmd = ctx.Quad(Transform, r, DrawColor(ctx));
        cmd.Sprite = Sprite;
        cmd.Uv = uv;
        // A linear fill is already cut, so it goes out as Simple; passing Filled on would ask for
        // the fill a second time.
        cmd.ImageType = Type == ImageType.Filled && FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? ImageType.Simple : Type;
        cmd.FillMethod = FillMethod;
        cmd.FillAmount = fillAmount;
        cmd.FillOrigin = FillOrigin;
        cmd.FillClockwise = FillClockwise;
        cmd.PixelScale = ctx.PixelScale(Transform) * PixelsPerUnitMultiplier;
        cmd.Material = Material == DefaultMaterial ? null : Material;
        ctx.Add(cmd);
    }
}
