using System.Numerics;

namespace Engine;

/// <summary>
/// The six planes around what a camera sees, for skipping whatever lies wholly outside them before it is drawn.
/// </summary>
/// <remarks>
/// Each plane keeps its inside where <c>Dot(Normal, p) + D &gt;= 0</c>. Normals need not be unit length: a
/// box is tested against the same unscaled normal on both sides of the comparison.
/// </remarks>
public readonly struct ViewFrustum
{
    private readonly Plane near, far, left, right, bottom, top;

    private ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        this.near = near; this.far = far; this.left = left; this.right = right; this.bottom = bottom; this.top = top;
    }

    /// <summary>The view volume of a camera drawing into an image of the given width over height.</summary>
    public static ViewFrustum Of(Camera cam, float aspect)
    {
        var t = cam.Transform;
        var p = t.Position;
        var f = t.Forward; var r = t.Right; var u = t.Up;
        var near = Through(f, p + f * cam.NearClipPlane);
        var far = Through(-f, p + f * cam.FarClipPlane);
        if (cam.Orthographic)
        {
            float h = cam.OrthographicSize, w = h * aspect;
            return new ViewFrustum(near, far,
                Through(r, p - r * w), Through(-r, p + r * w),
                Through(u, p - u * h), Through(-u, p + u * h));
        }
        float tv = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad), th = tv * aspect;
        // The side planes all pass through the eye, leaning out from the view direction by the half angles.
        return new ViewFrustum(near, far,
            Through(r + f * th, p), Through(-r + f * th, p),
            Through(u + f * tv, p), Through(-u + f * tv, p));
    }

    private static Plane Through(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    /// <summary>Whether any part of the box may be inside; false only when it is wholly outside one plane.</summary>
    /// <remarks>A box near a corner of the volume, outside it but across no single plane, counts as inside: it costs a draw, never a hole.</remarks>
    public bool MayContain(Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        return Inside(near, c, e) && Inside(far, c, e) && Inside(left, c, e) && Inside(right, c, e)
            && Inside(bottom, c, e) && Inside(top, c, e);
    }

    private static bool Inside(Plane pl, Vector3 c, Vector3 e)
    {
        var n = pl.Normal;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, c) + pl.D >= -reach;
    }
}
