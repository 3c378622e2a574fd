using System.Numerics;

namespace Engine.UI.Extensions;

/// <summary>The wedge of an off-screen marker: it points along its object's +x, from a gap around the icon outward.</summary>
internal sealed class MarkerArrow : Graphic
{
    public float Gap = 30f;
    public float Length = 18f;
    public float Width = 22f;

    internal override void Emit(UiBuildContext ctx)
    {
        var cmd = ctx.Quad(Transform, new Rect(Gap, -Width * 0.5f, Length, Width), DrawColor(ctx));
        // Both right-hand corners at the tip make the four-cornered shape a triangle.
        cmd.P2 = cmd.P3 = ctx.ToScreen(Transform, Gap + Length, 0f);
        ctx.Add(cmd);
    }
}
