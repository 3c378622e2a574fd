using System.Numerics;

namespace Engine;

/// <summary>
/// The drawable strip of a line or trail for one view: two vertices per point (left and right edge, facing
/// the viewer), the colour at each point and where along the main texture it falls. Reused frame to frame.
/// </summary>
public sealed class RibbonMesh
{
    private Vector3[] vertices = new Vector3[16];
    private Color[] colors = new Color[8];
    private float[] u = new float[8];

    /// <summary>Points along the strip (a closed loop repeats its first point at the end).</summary>
    public int PointCount { get; private set; }

    /// <summary>Edge vertices: 2 × <see cref="PointCount"/>, left then right at each point.</summary>
    public ReadOnlySpan<Vector3> Vertices => new(vertices, 0, PointCount * 2);

    public ReadOnlySpan<Color> Colors => new(colors, 0, PointCount);

    /// <summary>The texture coordinate along the strip at each point, after the material's offset and scale.</summary>
    public ReadOnlySpan<float> TextureU => new(u, 0, PointCount);

    /// <summary>The texture's offset across the strip (the material's main offset and scale in v).</summary>
    public float TextureV0 { get; private set; }

    public float TextureV1 { get; private set; } = 1f;

    internal void Begin(int points, Material material)
    {
        if (vertices.Length < points * 2)
        {
            int cap = Math.Max(points, colors.Length * 2);
            vertices = new Vector3[cap * 2];
            colors = new Color[cap];
            u = new float[cap];
        }
        PointCount = 0;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        TextureV0 = offset.Y;
        TextureV1 = offset.Y + scale.Y;
    }

    internal void Add(Vector3 left, Vector3 right, Color color, float texU)
    {
        int i = PointCount++;
        vertices[i * 2] = left;
        vertices[i * 2 + 1] = right;
        colors[i] = color;
        u[i] = texU;
    }
}
