using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Whether an interface rectangle shows on screen through a camera.</summary>
public static class RendererExtensions
{
    /// <summary>
    /// How many of the rectangle's four corners the camera projects inside the screen (0,0 included,
    /// the width and height not). A corner behind the camera is never inside, whatever its mirrored
    /// projection says.
    /// </summary>
    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera camera)
    {
        var screenBounds = new Rect(0f, 0f, Screen.Width, Screen.Height);
        Vector3[] objectCorners = new Vector3[4];
        rectTransform.GetWorldCorners(objectCorners);
        int visibleCorners = 0;
        for (var i = 0; i < objectCorners.Length; i++)
        {
            Vector3 tempScreenSpaceCorner = camera.WorldToScreenPoint(objectCorners[i]);
            if (tempScreenSpaceCorner.Z > 0f && screenBounds.Contains(new Vector2(tempScreenSpaceCorner.X, tempScreenSpaceCorner.Y)))
                visibleCorners++;
        }
        return visibleCorners;
    }

    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        CountCornersVisibleFrom(rectTransform, camera) == 4;

    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        CountCornersVisibleFrom(rectTransform, camera) > 0;
}
