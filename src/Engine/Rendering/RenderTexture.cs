namespace Engine;

/// <summary>An off-screen image a camera can draw into; the backend owns the pixels.</summary>
public sealed class RenderTexture
{
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "RenderTexture";

    /// <summary>The backend's handle, set when it first draws into this texture.</summary>
    public object? BackendHandle { get; set; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Width = width;
        Height = height;
    }
}
