namespace Engine;

/// <summary>Whether a render texture's colours are stored linear or as sRGB.</summary>
public enum RenderTextureReadWrite
{
    Default = 0,
    Linear = 1,
    sRGB = 2,
}
