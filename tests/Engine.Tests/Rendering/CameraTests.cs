/*
 * Checks the camera's conversions between world, screen and viewport, the list of active
 * renderers, and the built-in meshes. The camera tests start from MakeCamera and compare
 * directions by dot product, where a value near 1 means parallel. The mesh tests need no camera.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private Camera MakeCamera()
    {
        // The tag matters: the first test expects Camera.Main to return this very camera.
        var so = new SceneObject("cam") { Tag = "MainCamera" };
        return so.AddComponent<Camera>();
    }

    [Fact]
    public void Facing_plus_z_an_object_at_plus_x_is_in_the_right_half_and_up_is_up()
    {
        var cam = MakeCamera();
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var above = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(right.X > Screen.Width / 2f);
        Assert.True(above.Y > Screen.Height / 2f); // screen points have the origin at the bottom left
        // Z of a screen point is the depth along the view, here the 10 units ahead of an unmoved
        // camera.
        Assert.Equal(10f, right.Z, 3);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Screen_points_and_rays_round_trip()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(3, 5, -7);
        cam.Transform.Rotation = Mathx.Euler(20, 35, 0);
        var world = new Vector3(4, 2, 6);
        var sp = cam.WorldToScreenPoint(world);
        // sp still carries its depth in Z, which is what lets a flat screen position lead back to
        // one world point.
        var back = cam.ScreenToWorldPoint(sp);
        Assert.True(Vector3.Distance(world, back) < 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
        var toWorld = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0.9999f);
        var centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Primitives_have_meshes_and_renderers_register_while_active()
    {
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        var r = box.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, Renderer.All);
        // Six faces of two triangles with three indices each make 36.
        Assert.Equal(36, r.Mesh!.Triangles.Length);
        box.SetActive(false);
        Assert.DoesNotContain(r, Renderer.All);
        // Asking for Material gives this renderer a material of its own, so colouring it must
        // leave the shared default grey.
        r.Material.Color = Color.Red;
        Assert.NotSame(Renderer.DefaultMaterial, r.SharedMaterial);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), Renderer.DefaultMaterial.Color);
    }

    [Fact]
    public void Primitive_triangles_face_outward()
    {
        foreach (PrimitiveType t in Enum.GetValues<PrimitiveType>())
        {
            var m = Mesh.GetPrimitive(t);
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A triangle with no area has no direction to test, so it is skipped.
                if (face.LengthSquared() < 1e-12f) continue;
                // The summed corner normals stand for the outward side; the winding is right when
                // the cross product points the same way.
                var n = m.Normals[m.Triangles[i]] + m.Normals[m.Triangles[i + 1]] + m.Normals[m.Triangles[i + 2]];
                Assert.True(Vector3.Dot(face, n) > 0f, $"{t} triangle {i / 3} faces inward");
            }
        }
    }
}
