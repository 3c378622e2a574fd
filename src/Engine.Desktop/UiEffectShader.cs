using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

using Shader = Raylib_cs.Shader;

/// <summary>
/// The UI's effect pass: a mix towards grey ("_MixFactor", 0 colour .. 1 grey) and a moving shine band across
/// the graphic ("_ShineLocation" 0..1 from left to right, "_ShineWidth", "_EmissionGain" as the light added).
/// The band is placed in the graphic's own screen box, so it works for every kind of image and for text.
/// </summary>
internal sealed class UiEffectShader
{
    public const string MixFactor = "_MixFactor";
    public const string ShineLocation = "_ShineLocation";
    public const string ShineWidth = "_ShineWidth";
    public const string EmissionGain = "_EmissionGain";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float mixFactor;
        uniform float shineLocation;
        uniform float shineWidth;
        uniform float shineGain;
        uniform vec4 box;
        uniform vec2 frame;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(grey), clamp(mixFactor, 0.0, 1.0));
            if (shineGain != 0.0)
            {
                vec2 p = vec2(gl_FragCoord.x, frame.y - gl_FragCoord.y) / frame.x;
                vec2 uv = (p - box.xy) / max(box.zw, vec2(1.0));
                // A band leaning forward, like light caught on glass.
                float along = uv.x + (0.5 - uv.y) * 0.3;
                float band = 1.0 - smoothstep(0.0, max(shineWidth, 0.0001), abs(along - shineLocation));
                c.rgb += vec3(band * shineGain);
            }
            finalColor = c;
        }
        """;

    private readonly Shader shader;
    private readonly int locMix, locLocation, locWidth, locGain, locBox, locFrame;

    public UiEffectShader()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        locMix = Raylib.GetShaderLocation(shader, "mixFactor");
        locLocation = Raylib.GetShaderLocation(shader, "shineLocation");
        locWidth = Raylib.GetShaderLocation(shader, "shineWidth");
        locGain = Raylib.GetShaderLocation(shader, "shineGain");
        locBox = Raylib.GetShaderLocation(shader, "box");
        locFrame = Raylib.GetShaderLocation(shader, "frame");
    }

    public bool IsValid => shader.Id != 0;

    /// <summary>Whether a material asks for any of the effects.</summary>
    public static bool Wants(Engine.Material m) =>
        m.TryGetFloat(MixFactor, out _) || m.TryGetFloat(ShineLocation, out _);

    /// <summary>Starts drawing with the material's effect values over the given screen box (top-left pixels).</summary>
    public void Begin(Engine.Material m, Rectangle box)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locMix, m.GetFloat(MixFactor), ShaderUniformDataType.Float);
        bool shine = m.TryGetFloat(ShineLocation, out float location);
        Raylib.SetShaderValue(shader, locLocation, location, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locWidth, m.GetFloat(ShineWidth), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locGain, shine ? m.GetFloat(EmissionGain) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locBox, new Vector4(box.X, box.Y, box.Width, box.Height), ShaderUniformDataType.Vec4);
        // Fragment positions count framebuffer pixels from the bottom; the UI counts screen points from the top.
        float scale = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        Raylib.SetShaderValue(shader, locFrame, new Vector2(scale, Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
    }

    /// <summary>Ends the effect; what was drawn with it goes out now, before the next graphic changes the values.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Unload()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
