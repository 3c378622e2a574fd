namespace Engine;

/// <summary>How a texture's pixels are kept. Every format is held as four bytes a pixel; one without alpha reads alpha as 1.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue, alpha; 8 bits each.</summary>
    RGBA32 = 4,

    /// <summary>Red, green, blue; 8 bits each, opaque.</summary>
    RGB24 = 3,

    /// <summary>Alpha, red, green, blue; 8 bits each (byte order on the GPU only).</summary>
    ARGB32 = 5,
}
