using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Shader = Raylib_cs.Shader;

/// <summary>Directional light, ambient, emission and distance fog for every mesh.</summary>
/// <remarks>
/// Each mix of lit, textured, ring and fog is its own program, built when first drawn: under a software
/// rasteriser every instruction runs for every pixel, and a program that tests uniforms per pixel pays
/// for the tests and for the texture fetch of branches it never takes.
/// </remarks>
internal sealed class LitShader
{
    // Both follow the variant's #define lines. Each value handed from corners to pixels costs the
    // rasteriser a plane equation per triangle and an interpolation per pixel, so a mix hands on only
    // what it reads. Surfaces are drawn with back faces culled: every pixel shaded is on a front face.
    private const string Vertex = """
        #define NEEDS_UV (TEXTURED || RING)
        #define PIXEL_LIT (LIT && !VERTEX_LIT)
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        #if FOG
        out vec3 fragPosition;
        #endif
        #if PIXEL_LIT
        out vec3 fragNormal;
        #endif
        #if NEEDS_UV
        out vec2 fragTexCoord;
        #endif
        void main()
        {
        #if NEEDS_UV
            fragTexCoord = vertexTexCoord;
        #endif
        #if FOG
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
        #if VERTEX_LIT
            // A flat face has one normal at all its corners, so its light is the same at every pixel of it
            // and goes to the pixels folded into the corner colour.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(vertexColor.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)), vertexColor.a);
        #else
            fragColor = vertexColor;
        #endif
        #if PIXEL_LIT
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        #define NEEDS_UV (TEXTURED || RING)
        #define PIXEL_LIT (LIT && !VERTEX_LIT)
        in vec4 fragColor;
        #if FOG
        in vec3 fragPosition;
        #endif
        #if PIXEL_LIT
        in vec3 fragNormal;
        #endif
        #if NEEDS_UV
        in vec2 fragTexCoord;
        #endif
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform vec4 texTransform;
        uniform float progress;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // With light per corner the corner colour already carries it.
            vec4 base = colDiffuse * fragColor;
        #if TEXTURED
            // The slot's texture read scaled (xy) then offset (zw).
            base *= texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
        #endif
        #if RING
            // A ring that widens from the centre to the edge as progress runs 0..1, fading as it goes.
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float band = 1.0 - smoothstep(0.0, 0.12, abs(r - progress));
            base.a *= band * (1.0 - progress);
        #endif
            vec3 color = base.rgb;
        #if PIXEL_LIT
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            color = base.rgb * (ambient + lightColor * diffuse);
        #endif
            color += emission;
        #if FOG
            float d = length(viewPos - fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    private const int LitBit = 1, TexturedBit = 2, RingBit = 4, FogBit = 8, VertexLitBit = 16;

    /// <summary>One compiled mix, with its uniform locations and what it was last given.</summary>
    private sealed class Variant
    {
        public Shader Shader;
        public int LightDir, LightColor, Ambient, Emission, ViewPos, FogColor, FogRange, Progress, TexTransform;
        public int FrameStamp = -1;
        public Color LastEmission = new(-1f, -1f, -1f);
    }

    private readonly Variant?[] variants = new Variant?[32];
    private Variant current;
    private int frameStamp;
    private Vector3 frameLightDir, frameLightColor, frameAmbient, frameViewPos, frameFogColor;
    private Vector2 frameFogRange;

    public LitShader()
    {
        // The commonest mix is built up front; its validity stands for the source's.
        current = Get(LitBit | (RenderSettings.Fog ? FogBit : 0));
    }

    public bool IsValid => current.Shader.Id != 0;

    /// <summary>The program every mesh starts with.</summary>
    public Shader Shader => current.Shader;

    private Variant Get(int key)
    {
        if (variants[key] is { } v) return v;
        var defines = $"#version 330\n#define LIT {key & LitBit}\n#define TEXTURED {(key & TexturedBit) >> 1}\n#define RING {(key & RingBit) >> 2}\n#define FOG {(key & FogBit) >> 3}\n#define VERTEX_LIT {(key & VertexLitBit) >> 4}\n";
        var shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + FragmentBody);
        v = new Variant
        {
            Shader = shader,
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            Progress = Raylib.GetShaderLocation(shader, "progress"),
            TexTransform = Raylib.GetShaderLocation(shader, "texTransform"),
        };
        variants[key] = v;
        return v;
    }

    public void SetFrame(Vector3 lightDirGl, Color light, Color ambient, Vector3 viewPosGl)
    {
        // Programs take the frame's values when first used in it, so unused mixes cost nothing.
        frameStamp++;
        frameLightDir = Vector3.Normalize(lightDirGl);
        frameLightColor = new Vector3(light.R, light.G, light.B);
        frameAmbient = new Vector3(ambient.R, ambient.G, ambient.B);
        frameViewPos = viewPosGl;
        var fog = RenderSettings.FogColor;
        frameFogColor = new Vector3(fog.R, fog.G, fog.B);
        frameFogRange = new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd);
    }

    /// <summary>Whether a renderer draws as a highlight ring (always blended).</summary>
    public static bool IsRing(Renderer r) => r.SharedMaterial.Shader.Name == Engine.Shader.HighlightRingName;

    /// <summary>
    /// Picks the program for the next surface and gives it the frame's light and fog; the surface's own
    /// values follow with <see cref="SetTexture"/> and <see cref="SetMaterial"/>.
    /// </summary>
    /// <param name="flat">Whether every triangle of the mesh has one normal at its three corners; such a mesh is lit per corner.</param>
    public Shader Select(bool lit, bool textured, bool ring, bool flat = false)
    {
        int key = (lit ? (flat ? LitBit | VertexLitBit : LitBit) : 0) | (textured ? TexturedBit : 0) | (ring ? RingBit : 0) | (RenderSettings.Fog ? FogBit : 0);
        var v = Get(key);
        current = v;
        if (v.FrameStamp != frameStamp)
        {
            v.FrameStamp = frameStamp;
            var s = v.Shader;
            Raylib.SetShaderValue(s, v.LightDir, frameLightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.LightColor, frameLightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.Ambient, frameAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.ViewPos, frameViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.FogColor, frameFogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.FogRange, frameFogRange, ShaderUniformDataType.Vec2);
        }
        return v.Shader;
    }

    /// <summary>The selected textured surface's slot scale and offset.</summary>
    public void SetTexture(Vector2 scale, Vector2 offset) =>
        Raylib.SetShaderValue(current.Shader, current.TexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);

    public void SetMaterial(Color emission, float progress)
    {
        // A program keeps its uniforms, so a run of surfaces that glow alike costs no writes.
        if (emission != current.LastEmission)
        {
            current.LastEmission = emission;
            Raylib.SetShaderValue(current.Shader, current.Emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        }
        if (current.Progress >= 0) Raylib.SetShaderValue(current.Shader, current.Progress, progress, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        for (int i = 0; i < variants.Length; i++)
        {
            if (variants[i] is { } v && v.Shader.Id != 0) Raylib.UnloadShader(v.Shader);
            variants[i] = null;
        }
    }
}
