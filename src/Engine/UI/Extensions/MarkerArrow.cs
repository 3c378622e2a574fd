using System.Numerics;

namespace Engine.UI.Extensions;

/// <summary>The wedge of an off-screen marker: it points along its object's +x, from a gap around the icon outward.</summary>
internal sealed class MarkerArrow : Graphic
{
    private float gap = 30f, length = 18f, width = 22f;

    public float Gap { get => gap; set => UiModule.Set(ref gap, value); }
    public float Length { get => length; set => UiModule.Set(ref length, value); }
    public float Width { get => width; set => UiModule.Set(ref width, value); }

    internal override void Emit(UiBuildContext ctx)
    {
        var cmd = ctx.Quad(Transform, new Rect(Gap, -Width * 0.5f, Length, Width), DrawColor(ctx));
        // Both right-hand corners at the tip make the four-cornered shape a triangle.
        cmd.P2 = cmd.P3 = ctx.ToScreen(Transform, Gap + Length, 0f);
        ctx.Add(cmd);
    }
}
