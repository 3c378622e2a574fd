using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.World;

/// <summary>
/// The templates of the city's street props.
/// </summary>
public static class CityPrefabs
{
    /// <summary>A child object drawing a primitive, scaled; the parent keeps unit scale for its body and collider.</summary>
    public static SceneObject Visual(SceneObject parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material)
    {
        var v = new SceneObject(type.ToString());
        v.Transform.SetParent(parent.Transform, false);
        v.Transform.LocalPosition = localPosition;
        v.Transform.LocalScale = scale;
        var r = v.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.GetPrimitive(type);
        r.SharedMaterial = material;
        return v;
    }

    // One mesh per kind of prop or person, its parts told apart by vertex colour, so each draws in one call.
    private static readonly Dictionary<string, Mesh> partMeshes = new(StringComparer.Ordinal);
    private static Material? partMaterial;

    static CityPrefabs() => Corvel.Framework.RuntimeResetHooks.Register(() =>
    {
        partMeshes.Clear();
        partMaterial = null;
    });

    private readonly record struct Part(Vector3 Centre, Vector3 Size, Color Color);

    /// <summary>Draws the parts as one mesh on the object itself (its origin at the foot).</summary>
    private static void DrawParts(SceneObject obj, string key, params Part[] parts)
    {
        if (!partMeshes.TryGetValue(key, out var mesh))
        {
            var builder = new CityMeshBuilder();
            foreach (var p in parts)
                builder.Box(new CityBox(p.Centre - p.Size * 0.5f, p.Centre + p.Size * 0.5f, p.Color, CityBoxKind.Visual, "", "Untagged"), withBottom: true);
            mesh = builder.ToMesh(key);
            partMeshes[key] = mesh;
        }
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = partMaterial ??= new Material(Color.White, "Parts");
    }

    /// <summary>The size of a prop's collider box and the height of its centre above its foot.</summary>
    public static (Vector3 Size, float CentreY) PropShape(CityPropKind kind) => kind switch
    {
        CityPropKind.Lamp => (new Vector3(0.3f, 5.5f, 0.3f), 2.75f),
        CityPropKind.Bench => (new Vector3(1.8f, 0.9f, 0.6f), 0.45f),
        CityPropKind.Hydrant => (new Vector3(0.4f, 0.8f, 0.4f), 0.4f),
        CityPropKind.Bin => (new Vector3(0.6f, 1f, 0.6f), 0.5f),
        _ => (new Vector3(2.8f, 1f, 0.35f), 0.5f),
    };

    /// <summary>Gives a prop its look, drawn on its root (which stands at the prop's foot).</summary>
    public static void BuildPropVisual(SceneObject root, CityPropKind kind)
    {
        var wood = new Color(0.5f, 0.33f, 0.18f);
        switch (kind)
        {
            case CityPropKind.Lamp:
                DrawParts(root, "Lamp",
                    new Part(new Vector3(0, 2.75f, 0), new Vector3(0.18f, 5.5f, 0.18f), new Color(0.2f, 0.22f, 0.25f)),
                    new Part(new Vector3(0, 5.45f, 0.5f), new Vector3(0.3f, 0.18f, 1.1f), new Color(0.95f, 0.9f, 0.7f)));
                break;
            case CityPropKind.Bench:
                DrawParts(root, "Bench",
                    new Part(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.12f, 0.55f), wood),
                    new Part(new Vector3(0, 0.75f, -0.25f), new Vector3(1.8f, 0.5f, 0.08f), wood),
                    new Part(new Vector3(-0.8f, 0.2f, 0), new Vector3(0.1f, 0.4f, 0.5f), new Color(0.2f, 0.2f, 0.22f)),
                    new Part(new Vector3(0.8f, 0.2f, 0), new Vector3(0.1f, 0.4f, 0.5f), new Color(0.2f, 0.2f, 0.22f)));
                break;
            case CityPropKind.Hydrant:
                DrawParts(root, "Hydrant",
                    new Part(new Vector3(0, 0.35f, 0), new Vector3(0.35f, 0.7f, 0.35f), new Color(0.85f, 0.12f, 0.1f)),
                    new Part(new Vector3(0, 0.75f, 0), new Vector3(0.22f, 0.1f, 0.22f), new Color(0.7f, 0.1f, 0.08f)));
                break;
            case CityPropKind.Bin:
                DrawParts(root, "Bin",
                    new Part(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f), new Color(0.15f, 0.45f, 0.25f)));
                break;
            default:
                DrawParts(root, "Barrier",
                    new Part(new Vector3(0, 0.75f, 0), new Vector3(2.8f, 0.5f, 0.35f), new Color(0.95f, 0.5f, 0.1f)),
                    new Part(new Vector3(0, 0.25f, 0), new Vector3(2.8f, 0.5f, 0.35f), new Color(0.95f, 0.95f, 0.95f)));
                break;
        }
    }
}
