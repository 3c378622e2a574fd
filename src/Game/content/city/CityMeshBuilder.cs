using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Gathers the boxes of one sector into one mesh with vertex colours, so the whole sector draws in one
/// call. Faces nobody sees (box bottoms on the ground) are left out.
/// </summary>
public sealed class CityMeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public bool IsEmpty => vertices.Count == 0;

    /// <summary>Empties the builder for the next mesh, keeping its lists' room: <see cref="ToMesh"/> copies what it hands out.</summary>
    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        triangles.Clear();
    }

    /// <summary>A quad facing along <paramref name="normal"/>, whatever order its corners come in.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++)
        {
            normals.Add(normal);
            colors.Add(color);
        }
        // Clockwise seen from the front in this left-handed world: the face normal from the corners points along the normal.
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
        if (flip)
        {
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 1);
            triangles.Add(i); triangles.Add(i + 3); triangles.Add(i + 2);
        }
        else
        {
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
        }
    }

    /// <summary>Adds a box; its bottom face only when asked (a prop that can fall over), as the ground hides it otherwise.</summary>
    public void Box(in CityBox box, bool withBottom = false)
    {
        var lo = box.Min;
        var hi = box.Max;
        var c = box.Color;
        if (box.Kind == CityBoxKind.Decal)
        {
            Quad(new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitY, c);
            return;
        }
        Quad(new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitY, c);
        if (box.Kind == CityBoxKind.Water)
        {
            // Only the surface, seen from above and from below; the sides of pieces cut at sector borders would show as seams.
            Quad(new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), -Vector3.UnitY, c);
            return;
        }
        if (withBottom)
            Quad(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), -Vector3.UnitY, c);
        Side(new(lo.X, 0, lo.Z), new(hi.X, 0, lo.Z), -Vector3.UnitZ, box);
        Side(new(hi.X, 0, hi.Z), new(lo.X, 0, hi.Z), Vector3.UnitZ, box);
        Side(new(lo.X, 0, hi.Z), new(lo.X, 0, lo.Z), -Vector3.UnitX, box);
        Side(new(hi.X, 0, lo.Z), new(hi.X, 0, hi.Z), Vector3.UnitX, box);
    }

    /// <summary>
    /// One wall of a box. A building's wall is cut into bands, a row of windows in each floor, instead of
    /// drawing the windows over the wall: a software renderer pays for every covered pixel twice otherwise.
    /// </summary>
    private void Side(Vector3 a, Vector3 b, Vector3 n, in CityBox box)
    {
        float y0 = box.Min.Y, y1 = box.Max.Y;
        float f = box.FloorHeight;
        if (f <= 0f || Vector3.Distance(a, b) < 2f)
        {
            Quad(a with { Y = y0 }, b with { Y = y0 }, b with { Y = y1 }, a with { Y = y1 }, n, box.Color);
            return;
        }
        float margin = Math.Min(0.8f, Vector3.Distance(a, b) * 0.08f);
        // Bands are counted from the ground so pieces of one building cut at sector borders line up.
        float y = y0;
        float floor = MathF.Floor(y0 / f) * f;
        while (y < y1 - 1e-3f)
        {
            float w0 = floor + f * 0.3f, w1 = floor + f * 0.8f;
            float next = y < w0 ? w0 : y < w1 ? w1 : floor + f + f * 0.3f;
            // A window band is only the part above a full floor's sill.
            bool window = y >= w0 - 1e-3f && y < w1;
            if (y >= w1) floor += f;
            float top = Math.Min(next, y1);
            if (window && top - y < f * 0.5f - 1e-3f && top >= y1) window = false;
            if (window)
            {
                // Wall at both corners, windows between.
                var dir = Vector3.Normalize(b - a);
                var ia = a + dir * margin;
                var ib = b - dir * margin;
                Quad(a with { Y = y }, ia with { Y = y }, ia with { Y = top }, a with { Y = top }, n, box.Color);
                Quad(ia with { Y = y }, ib with { Y = y }, ib with { Y = top }, ia with { Y = top }, n, box.WindowColor);
                Quad(ib with { Y = y }, b with { Y = y }, b with { Y = top }, ib with { Y = top }, n, box.Color);
            }
            else
            {
                Quad(a with { Y = y }, b with { Y = y }, b with { Y = top }, a with { Y = top }, n, box.Color);
            }
            y = top;
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }
}
