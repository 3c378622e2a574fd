using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Paints the scene's sky material behind a camera as a gradient: overhead colour at the top of the view
/// down to the horizon colour at the horizon, ground colour below it. The horizon follows the camera's pitch.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(Camera cam, Material sky, int width, int height)
    {
        var horizon = sky.TryGetColor("_HorizonColor", out var hc) ? hc : RenderSettings.SkyColor;
        var zenith = sky.Color;
        var ground = sky.TryGetColor("_GroundColor", out var gc) ? gc : horizon;
        var forward = cam.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = (cam.Orthographic ? 30f : cam.FieldOfView) * 0.5f * MathF.PI / 180f;
        // Where the horizon crosses the view: above the centre when looking down.
        float ndc = MathF.Tan(-pitch) / MathF.Tan(halfFov);
        float horizonY = Math.Clamp(height * 0.5f * (1f - ndc), 0f, height);
        float topElevation = pitch + halfFov;
        var top = Color.Lerp(horizon, zenith, Math.Clamp(topElevation / (MathF.PI * 0.5f), 0f, 1f));
        Raylib.ClearBackground(RlConvert.ToRl(ground));
        if (horizonY <= 0f) return;
        // The sky's colours are solid: painted without blending, the rasteriser never reads the cleared image back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizonY), RlConvert.ToRl(top), RlConvert.ToRl(horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
