using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Character.Utils;

/// <summary>
/// Throw-away debug spheres: at most 20 at a time, each shown for a number of frames; when all
/// are in use the one closest to expiry is taken over.
/// </summary>
public class DebugDraw : Behaviour
{
    public const int MaxObjects = 20;

    public sealed class DbgObject
    {
        public SceneObject? obj;
        public int timer;
    }

    /// <summary>Whether the spheres are shown (their timers run either way).</summary>
    public static new bool Enabled = true;
    private static DebugDraw? instance;

    static DebugDraw() => RuntimeResetHooks.Register(() =>
    {
        instance = null;
        Enabled = true;
    });

    /// <summary>
    /// Holds the spheres. It is a child of the component's object rather than that object itself,
    /// so that switching the drawing off hides the spheres without stopping the component's timers.
    /// </summary>
    public SceneObject? debugRoot;
    public DbgObject[] dbgObjects = Array.Empty<DbgObject>();

    public static DebugDraw Instance => instance != null ? instance : CameraInstance.CreateInstance<DebugDraw>("DebugDraw");

    public override void Awake()
    {
        instance = this;
        debugRoot = new SceneObject("DebugSpheres");
        debugRoot.Transform.SetParent(Transform, worldPositionStays: false);
        dbgObjects = new DbgObject[MaxObjects];
        for (int i = 0; i < dbgObjects.Length; i++)
            dbgObjects[i] = new DbgObject();
    }

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows a sphere at <paramref name="pos"/> for the next <paramref name="time"/> frame updates.</summary>
    public static void Sphere(Vector3 pos, float scale, Color color, int time)
    {
        var draw = Instance;
        DbgObject? reuse = null;
        DbgObject? empty = null;
        foreach (var entry in draw.dbgObjects)
        {
            if (entry.obj != null)
            {
                if (!entry.obj.ActiveSelf)
                {
                    reuse = entry;
                    break;
                }
            }
            else
            {
                empty = entry;
            }
        }

        if (reuse == null && empty != null)
        {
            var sphere = new SceneObject("DebugSphere");
            var renderer = sphere.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
            renderer.Material = new Material(color) { Shader = "VertexLit" };
            sphere.Transform.SetParent(draw.debugRoot!.Transform, worldPositionStays: false);
            sphere.Transform.Position = pos;
            sphere.Transform.LocalScale = new Vector3(scale);
            empty.obj = sphere;
            empty.timer = time;
            return;
        }

        if (reuse == null)
        {
            Array.Sort(draw.dbgObjects, static (a, b) => a.timer.CompareTo(b.timer));
            reuse = draw.dbgObjects[0];
        }

        var obj = reuse.obj!;
        obj.SetActive(true);
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = new Vector3(scale);
        reuse.timer = time;
        var r = obj.GetComponent<MeshRenderer>();
        if (r != null)
            r.Material.Color = color;
    }

    public override void Update()
    {
        if (debugRoot != null)
            debugRoot.SetActive(Enabled);
        foreach (var entry in dbgObjects)
        {
            if (entry.obj == null)
                continue;
            entry.timer--;
            if (entry.timer < 0)
                entry.obj.SetActive(false);
        }
    }
}
