using System.Numerics;

namespace Engine.UI;

/// <summary>State while one canvas tree is turned into drawing: inherited alpha, clip and the projection to the screen.</summary>
internal sealed class UiBuildContext
{
    public UiDrawList List = UiDrawList.Ui;
    public float Alpha = 1f;
    public Canvas? Canvas;
    public Camera? WorldCamera;
    public Rect? Clip;

    /// <summary>A world point of the canvas to top-left screen pixels.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        if (WorldCamera is not null)
        {
            var sp = WorldCamera.WorldToScreenPoint(world);
            return new Vector2(sp.X, Screen.Height - sp.Y);
        }
        return new Vector2(world.X, Screen.Height - world.Y);
    }

    public Vector2 ToScreen(Transform t, float x, float y) => ToScreen(t.TransformPoint(new Vector3(x, y, 0f)));

    public UiDrawCommand Quad(Transform t, Rect local, Color color) => new()
    {
        Kind = UiDrawKind.Quad,
        P0 = ToScreen(t, local.XMin, local.YMin),
        P1 = ToScreen(t, local.XMin, local.YMax),
        P2 = ToScreen(t, local.XMax, local.YMax),
        P3 = ToScreen(t, local.XMax, local.YMin),
        Color = color,
        Uv = new Rect(0, 0, 1, 1),
        PixelScale = 1f,
    };

    /// <summary>Screen pixels per local unit along x.</summary>
    public float PixelScale(Transform t)
    {
        var a = ToScreen(t, 0f, 0f);
        var b = ToScreen(t, 1f, 0f);
        float d = Vector2.Distance(a, b);
        return d > 0f ? d : 1f;
    }

    public void Add(in UiDrawCommand c) => List.Add(c);
}
