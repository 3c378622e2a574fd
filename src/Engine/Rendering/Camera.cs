/*
 * Converts points between world, view, viewport and screen space, and builds rays from the
 * camera's transform and lens settings. Viewport space is the hub: screen conversions only rescale
 * by PixelRect, while WorldToViewportPoint and ViewportToWorldPoint hold the projection maths as
 * inverses, so they must change together. Enabled cameras add themselves to a list kept in the
 * current runtime's render state, which Main and AllCameras read.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the world. Screen points are in pixels with the origin at the bottom left; viewport
/// points run 0..1; z of a screen or viewport point is the distance along the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    private static List<Camera> Live => EngineRuntime.Current.Render.Cameras;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>
    /// Half the height of the view in world units; the width follows from Aspect.
    /// </summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen drawn into, in viewport units.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    public int CullingMask { get; set; } = ~0;
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live) if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    public static int AllCamerasCount => Live.Count;

    public override void OnEnable()
    {
        var live = Live;
        live.Add(this);
        live.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    public override void OnDisable() => Live.Remove(this);

    /// <summary>
    /// A target texture's size wins and Rect is then ignored. Otherwise Rect scales the screen: a
    /// width of 0.5 on 1920 pixels gives 960. The floor of 1 keeps Aspect from dividing by zero
    /// when the screen or Rect is empty.
    /// </summary>
    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, (int)(Screen.Width * Rect.Width));
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, (int)(Screen.Height * Rect.Height));
    public Rect PixelRect => TargetTexture is not null ? new Rect(0, 0, TargetTexture.Width, TargetTexture.Height)
        : new Rect(Rect.X * Screen.Width, Rect.Y * Screen.Height, PixelWidth, PixelHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space: x right, y up, z forward (left-handed, as the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // With row vectors the left matrix applies first, so this rotates and then translates,
            // taking camera space to world space; the inverse is the view matrix. Scale is left
            // out, so a scaled transform does not stretch the view.
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        if (Orthographic)
        {
            // With size 5 and aspect 2 the half extents are 5 and 10, so a view x of 10 lands on
            // viewport x 1.
            float h = OrthographicSize, w = h * Aspect;
            return new Vector3(v.X / w * 0.5f + 0.5f, v.Y / h * 0.5f + 0.5f, v.Z);
        }
        // Half the view's height at distance 1. At 60 degrees it is about 0.577, so a point 10
        // ahead and 5.77 up lands on viewport y 1.
        float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        // Keeps a point in the camera's own plane from dividing by zero. Points behind keep their
        // negative z and come out mirrored, so callers must check the returned z, which is the
        // unmodified depth.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float x = v.X / (z * t * Aspect);
        float y = v.Y / (z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp)
    {
        var r = PixelRect;
        return new Vector3((sp.X - r.X) / r.Width, (sp.Y - r.Y) / r.Height, sp.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        // The depth scales the perspective offsets, so a z of 0 gives the camera's position
        // whatever x and y are.
        float d = vp.Z;
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            local = new Vector3((vp.X - 0.5f) * 2f * w, (vp.Y - 0.5f) * 2f * h, d);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
            local = new Vector3((vp.X - 0.5f) * 2f * d * t * Aspect, (vp.Y - 0.5f) * 2f * d * t, d);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 sp) => ViewportToWorldPoint(ScreenToViewportPoint(sp));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        // The z of the input is ignored, as rays start on the near plane. Orthographic rays all
        // run along forward; perspective rays fan out from the camera's position through the near
        // point, which needs a non-zero NearClipPlane to have a direction.
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        var near = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, NearClipPlane));
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 sp) => ViewportPointToRay(ScreenToViewportPoint(sp));

    public Ray ScreenPointToRay(Vector2 sp) => ScreenPointToRay(new Vector3(sp, 0));

    /// <summary>Whether a world point lies inside the view volume.</summary>
    public bool IsInView(Vector3 world)
    {
        // The depth test matters as well as x and y, because a point behind the camera can project
        // inside 0..1.
        var vp = WorldToViewportPoint(world);
        return vp.Z >= NearClipPlane && vp.Z <= FarClipPlane && vp.X >= 0 && vp.X <= 1 && vp.Y >= 0 && vp.Y <= 1;
    }
}
