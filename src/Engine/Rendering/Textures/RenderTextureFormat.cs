namespace Engine;

/// <summary>The colour format of a render texture. The default is 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Default = 7,
}
