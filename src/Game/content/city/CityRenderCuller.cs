using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.World;

/// <summary>
/// Hides the city's registered renderers that lie outside the main camera's view volume or beyond their
/// draw distance, once per frame after everything has moved. Allocates nothing per frame.
/// </summary>
public class CityRenderCuller : Behaviour
{
    private static readonly List<CullableRenderer> registry = new();

    // Every cullable renderer made so far (less the destroyed ones that woke): the registry keeps room for
    // all of them, so switching sectors on during play never grows it.
    private static int made;

    static CityRenderCuller() => RuntimeResetHooks.Register(() => { registry.Clear(); made = 0; });

    /// <summary>Renderers drawn at the last pass, for the debug overlay.</summary>
    public static int VisibleCount { get; private set; }

    public static int RegisteredCount => registry.Count;

    internal static void Made()
    {
        made++;
        if (registry.Capacity < made) registry.EnsureCapacity(made);
    }

    internal static void Gone() => made = Math.Max(0, made - 1);

    internal static void Register(CullableRenderer c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = registry.Count;
        registry.Add(c);
    }

    internal static void Unregister(CullableRenderer c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= registry.Count || !ReferenceEquals(registry[i], c)) return;
        int last = registry.Count - 1;
        registry[i] = registry[last];
        registry[i].registryIndex = i;
        registry.RemoveAt(last);
        c.registryIndex = -1;
    }

    public override void LateUpdate() => Cull(Camera.Main);

    /// <summary>One pass against a camera; with no camera everything is shown.</summary>
    public static void Cull(Camera? cam)
    {
        if (cam is null)
        {
            foreach (var c in registry) c.Show(true);
            VisibleCount = registry.Count;
            return;
        }
        var view = cam.WorldToCameraMatrix;
        var camPos = cam.Transform.Position;
        float near = cam.NearClipPlane, far = cam.FarClipPlane;
        float ty = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float tx = ty * cam.Aspect;
        // A sphere touches the view when it is within its radius of every side plane.
        float kx = MathF.Sqrt(1f + tx * tx), ky = MathF.Sqrt(1f + ty * ty);
        int visible = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            var centre = c.Centre;
            float r = c.Radius;
            bool on;
            if (c.MaxDistance > 0f && Vector3.DistanceSquared(centre, camPos) > (c.MaxDistance + r) * (c.MaxDistance + r))
            {
                on = false;
            }
            else
            {
                var v = Vector3.Transform(centre, view);
                on = v.Z > near - r && v.Z < far + r
                    && MathF.Abs(v.X) <= v.Z * tx + r * kx
                    && MathF.Abs(v.Y) <= v.Z * ty + r * ky;
            }
            c.Show(on);
            if (on) visible++;
        }
        VisibleCount = visible;
    }
}
