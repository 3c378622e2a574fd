using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Shader = Raylib_cs.Shader;

/// <summary>Directional light, ambient, emission and distance fog for every mesh.</summary>
internal sealed class LitShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec4 texTransform;
        uniform int ring;
        uniform float progress;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int lit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            // Untextured surfaces skip the fetch; a textured one reads its slot scaled (xy) then offset (zw).
            if (textured == 1) base *= texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
            if (ring == 1)
            {
                // A ring that widens from the centre to the edge as progress runs 0..1, fading as it goes.
                float r = length(fragTexCoord - vec2(0.5)) * 2.0;
                float band = 1.0 - smoothstep(0.0, 0.12, abs(r - progress));
                base.a *= band * (1.0 - progress);
            }
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                color = base.rgb * (ambient + lightColor * diffuse);
            }
            color += emission;
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int locRing, locProgress, locTextured, locTexTransform;
    private bool lastTextured;
    private readonly int locLightDir, locLightColor, locAmbient, locEmission, locLit, locViewPos, locFogColor, locFogRange, locFogOn;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        locLit = Raylib.GetShaderLocation(Shader, "lit");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locFogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        locRing = Raylib.GetShaderLocation(Shader, "ring");
        locProgress = Raylib.GetShaderLocation(Shader, "progress");
        locTextured = Raylib.GetShaderLocation(Shader, "textured");
        locTexTransform = Raylib.GetShaderLocation(Shader, "texTransform");
    }

    public bool IsValid => Shader.Id != 0;

    public void SetFrame(Vector3 lightDirGl, Color light, Color ambient, Vector3 viewPosGl)
    {
        Raylib.SetShaderValue(Shader, locLightDir, Vector3.Normalize(lightDirGl), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locViewPos, viewPosGl, ShaderUniformDataType.Vec3);
        var fog = RenderSettings.FogColor;
        Raylib.SetShaderValue(Shader, locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locFogOn, RenderSettings.Fog ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Whether a renderer draws as a highlight ring (always blended).</summary>
    public static bool IsRing(Renderer r) => r.SharedMaterial.Shader.Name == Engine.Shader.HighlightRingName;

    /// <summary>Whether the next surface reads its main texture, and the slot's scale and offset when it does.</summary>
    public void SetTexture(bool textured, Vector2 scale, Vector2 offset)
    {
        // A program keeps its uniforms, so a run of untextured surfaces costs no uniform writes at all.
        if (textured != lastTextured)
        {
            lastTextured = textured;
            Raylib.SetShaderValue(Shader, locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);
        }
        if (textured) Raylib.SetShaderValue(Shader, locTexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
    }

    public void SetMaterial(bool lit, Color emission, bool ring, float progress)
    {
        Raylib.SetShaderValue(Shader, locRing, ring ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, locProgress, progress, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locEmission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLit, lit ? 1 : 0, ShaderUniformDataType.Int);
    }
}
