using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws particle systems, lines and trails inside a camera's 3D pass, after the blended meshes: particles
/// as soft discs facing the camera (or, with a main texture, textured squares), lines and trails as strips
/// facing it, textured along their length when their material has a main texture. Each material chooses alpha
/// blending or additive light; the depth buffer is tested, not written.
/// </summary>
internal sealed class EffectsRenderer
{
    private const int DiscSides = 8;
    private static readonly Vector2[] rim = MakeRim();
    private readonly RibbonMesh ribbon = new();

    private static Vector2[] MakeRim()
    {
        var r = new Vector2[DiscSides];
        for (int i = 0; i < DiscSides; i++)
        {
            float a = i * MathF.Tau / DiscSides;
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return r;
    }

    public void Draw(Camera cam)
    {
        var renderers = Renderer.All;
        var t = cam.Transform;
        var view = t.Position;
        var right = t.Right;
        var up = t.Up;
        bool any = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not (ParticleSystem or RibbonRenderer) || !r.Enabled || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            bool additive = ParticleShaders.IsAdditive(r.SharedMaterial);
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            var tex = r.DrawMainTexture;
            uint texId = tex is not null ? TextureCache.Texture(tex).Id : 0u;
            if (r is ParticleSystem ps) DrawParticles(ps, right, up, texId);
            else DrawRibbon((RibbonRenderer)r, view, texId);
            Raylib.EndBlendMode();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, uint texId)
    {
        var live = ps.LiveParticles;
        if (live.Length == 0) return;
        var toWorld = ps.SimulationToWorld;
        float sizeScale = ps.SizeScale;
        var tint = ps.DrawColor;
        bool textured = texId != 0;
        Vector2 uv0 = default, uv1 = default;
        if (textured)
        {
            var mat = ps.SharedMaterial;
            uv0 = mat.MainTextureOffset;
            uv1 = uv0 + mat.MainTextureScale;
            // Quads keep the texture set before Begin, as for strips.
            Rlgl.SetTexture(texId);
        }
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var centre = Vector3.Transform(p.Position, toWorld);
            float half = p.GetCurrentSize(ps) * sizeScale * 0.5f;
            if (half <= 0f) continue;
            var c = RlConvert.ToRl(p.GetCurrentColor(ps) * tint);
            if (c.A == 0) continue;
            if (textured) TexturedSquare(centre, right * half, up * half, c, uv0, uv1);
            else SoftDisc(centre, right, up, half, c);
        }
        if (textured) EndTexture();
    }

    /// <summary>A bright centre fading to a clear rim reads as a soft round puff without a texture.</summary>
    private static void SoftDisc(Vector3 centre, Vector3 right, Vector3 up, float half, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(DiscSides * 3);
        Rlgl.Begin(DrawMode.Triangles);
        var gc = RlConvert.ToGl(centre);
        for (int k = 0; k < DiscSides; k++)
        {
            var a = rim[k];
            var b = rim[(k + 1) % DiscSides];
            var pa = RlConvert.ToGl(centre + (right * a.X + up * a.Y) * half);
            var pb = RlConvert.ToGl(centre + (right * b.X + up * b.Y) * half);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(gc.X, gc.Y, gc.Z);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.Vertex3f(pb.X, pb.Y, pb.Z);
            Rlgl.Vertex3f(pa.X, pa.Y, pa.Z);
        }
        Rlgl.End();
    }

    private static void TexturedSquare(Vector3 centre, Vector3 r, Vector3 u, Raylib_cs.Color c, Vector2 uv0, Vector2 uv1)
    {
        var bl = RlConvert.ToGl(centre - r - u);
        var br = RlConvert.ToGl(centre + r - u);
        var tr = RlConvert.ToGl(centre + r + u);
        var tl = RlConvert.ToGl(centre - r + u);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Sends the textured shapes now: the batch keeps a draw's texture until a new one is set, so
    /// untextured shapes after them would otherwise sample it.
    /// </summary>
    private static void EndTexture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private void DrawRibbon(RibbonRenderer r, Vector3 view, uint texId)
    {
        r.BuildRibbon(view, ribbon);
        int n = ribbon.PointCount;
        if (n < 2) return;
        var verts = ribbon.Vertices;
        var colors = ribbon.Colors;
        var us = ribbon.TextureU;
        float v0 = ribbon.TextureV0, v1 = ribbon.TextureV1;
        var tint = r.DrawColor;
        // Quads, because the batch keeps a texture set before Begin only for them (a change of drawing
        // mode starts a draw with the white texture). Untextured strips sample that white texture.
        if (texId != 0) Rlgl.SetTexture(texId);
        for (int i = 0; i + 1 < n; i++)
        {
            float u0 = us[i], u1 = us[i + 1];
            var c0 = RlConvert.ToRl(colors[i] * tint);
            var c1 = RlConvert.ToRl(colors[i + 1] * tint);
            var l0 = RlConvert.ToGl(verts[i * 2]);
            var r0 = RlConvert.ToGl(verts[i * 2 + 1]);
            var l1 = RlConvert.ToGl(verts[i * 2 + 2]);
            var r1 = RlConvert.ToGl(verts[i * 2 + 3]);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(l0.X, l0.Y, l0.Z);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(r0.X, r0.Y, r0.Z);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(r1.X, r1.Y, r1.Z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(l1.X, l1.Y, l1.Z);
            Rlgl.End();
        }
        if (texId != 0) EndTexture();
    }
}
