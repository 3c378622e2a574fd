/*
 * Generates positions, normals, texture coordinates and triangle indices for simple shapes and
 * returns each as a new Mesh, which Mesh.GetPrimitive caches and shares. Each shape method adds
 * vertices to a Builder, joins them through Tri, directly or by way of Grid, and ends with Build.
 * Corners may be listed in either order because Tri settles the winding from the vertex normals,
 * so those must point outward.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builders of the primitive shapes; triangles wind clockwise seen from outside.</summary>
public static class PrimitiveMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v); N.Add(n); U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>A triangle facing along its normals whatever order the caller gave.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // The plain sum serves as an average, since only its sign against the face matters. A
            // zero-area triangle, as at a sphere's top pole, gives a dot of 0 and keeps the order
            // given.
            var avgN = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, avgN) < 0f) { T.Add(a); T.Add(c); T.Add(b); }
            else { T.Add(a); T.Add(b); T.Add(c); }
        }

        public Mesh Build()
        {
            // Vertices go first because the Triangles setter checks each index against them and
            // throws when one is outside.
            var m = new Mesh { Vertices = V.ToArray() };
            m.Normals = N.ToArray();
            m.Uv = U.ToArray();
            m.Triangles = T.ToArray();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // A Y face needs a different axis, or the cross product below would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The componentwise product is the face centre. For size (2, 4, 6) and n = +X, c is
            // (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3), so the corners are (1, ±2, ±3).
            var c = n * h;
            var du = u * h; var dv = v * h;
            int i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Add(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Add(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Tri(i0, i1, i2); b.Tri(i0, i2, i3);
        }
        return b.Build();
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The extra column repeats the first position with a texture u of 1, so the last cell
            // doesn't run the texture backwards to 0.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, rings, segments);
        return b.Build();
    }

    /// <summary>
    /// Expects rows + 1 rows of cols + 1 vertices, stored row by row from start. With cols 24, r 1
    /// and s 2, a is 27 and c, one row on, is 52.
    /// </summary>
    private static void Grid(Builder b, int rows, int cols, int start = 0)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = start + r * (cols + 1) + s, c = a + cols + 1;
                b.Tri(a, c, a + 1);
                b.Tri(a + 1, c, c + 1);
            }
    }

    /// <summary>A capsule standing on y, total height <paramref name="height"/>.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder();
        // Half the wall's height: 0.5 for radius 0.5 and height 2, or 0 when the caps alone reach
        // the height.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            float phi; float yOff;
            // Two rows lie on the equator, at +half and -half, and the band between them is the
            // wall. With 8 cap rings these are rows 8 and 9, and row 17 is the bottom pole.
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOff = half; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings; yOff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Add(n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)s / segments, 1f - (float)r / rows));
            }
        }
        Grid(b, rows, segments);
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
            b.Add(n * radius - new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Top vertices are even and bottom ones odd, so a to a + 3 span one wall panel.
            int a = s * 2;
            b.Tri(a, a + 1, a + 2);
            b.Tri(a + 2, a + 1, a + 3);
        }
        // The caps need rim vertices of their own, since the wall's normals point sideways.
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Add(new Vector3(0, h * sign, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Sin(theta) * radius, h * sign, MathF.Cos(theta) * radius), n, new Vector2(0.5f + MathF.Sin(theta) * 0.5f, 0.5f + MathF.Cos(theta) * 0.5f));
            }
            // Both caps use this order; Tri swaps it for the lower one.
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
        }
        return b.Build();
    }

    public static Mesh Plane(float width, float depth, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(b, cells, cells);
        return b.Build();
    }

    /// <summary>A quad in the xy plane facing -z (toward a camera looking along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.Tri(i0, i1, i2); b.Tri(i0, i2, i3);
        return b.Build();
    }
}
