namespace Engine.UI;

/// <summary>Where a canvas draws: over everything in screen pixels, in screen pixels with a camera, or in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
