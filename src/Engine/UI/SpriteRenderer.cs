using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A sprite standing in the world, drawn by the 3D pass as an unlit quad through a mesh renderer it keeps
/// on its object. A higher sorting order draws later among transparent things.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private Color color = Color.White;
    private int sortingOrder;
    private MeshRenderer? quad;

    public Sprite? Sprite { get; set; }

    /// <summary>World size of the quad in units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color
    {
        get => color;
        set { color = value; Sync(); }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; Sync(); }
    }

    public bool FlipX { get; set; }

    public MeshRenderer? QuadRenderer => quad;

    public override void Awake()
    {
        quad = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        quad.Mesh = PrimitiveMeshes.Quad(1f, 1f);
        quad.Material = new Material("Sprite") { Shader = "Sprites/Default", Lit = false, Transparent = true };
        quad.CastShadows = false;
        Sync();
    }

    public override void OnEnable() { if (quad is not null) quad.Enabled = true; }

    public override void OnDisable() { if (quad is not null) quad.Enabled = false; }

    private void Sync()
    {
        if (quad is null) return;
        var m = quad.Material;
        m.Color = color;
        m.RenderQueue = 3000 + sortingOrder;
    }
}
