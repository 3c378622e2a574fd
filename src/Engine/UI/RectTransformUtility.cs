using System.Numerics;

namespace Engine.UI;

/// <summary>Screen points against rects: containment and local positions, for overlay and camera canvases.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point in the rect's local space (pivot at the origin) under a screen point (bottom-left origin).
    /// Screen-space canvases need no camera; for a world-space canvas the camera's ray meets the rect's plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (camera is not null && rect.SceneObject.GetComponentInParent<Canvas>() is { RenderMode: not RenderMode.WorldSpace }) camera = null;
        return LocalPoint(rect, screenPoint, camera, out localPoint);
    }

    /// <summary>The local point under a screen point: by the overlay's pixels without a camera, else where the camera's ray meets the rect's plane.</summary>
    internal static bool LocalPoint(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        var t = rect.Transform;
        if (camera is null)
        {
            var l = t.InverseTransformPoint(new Vector3(screenPoint, t.Position.Z));
            localPoint = new Vector2(l.X, l.Y);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        var n = t.Forward;
        float denom = Vector3.Dot(n, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float dist = Vector3.Dot(t.Position - ray.Origin, n) / denom;
        if (dist < 0f) return false;
        var hit = t.InverseTransformPoint(ray.Origin + ray.Direction * dist);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);

    /// <summary>Where a world point shows on the screen (bottom-left origin); screen-space canvases pass no camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The world point on the rect's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }
}
