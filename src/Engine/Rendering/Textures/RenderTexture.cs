namespace Engine;

/// <summary>
/// An image cameras and <see cref="Graphics.Blit"/> draw into. With a window its pixels live on
/// the GPU; without one it keeps CPU pixels, so copies into it can still be read back.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Released temporaries kept for reuse; beyond this the oldest is destroyed.</summary>
    public const int MaxPooled = 8;

    private bool temporary;
    private bool pooled;

    public RenderTexture(int width, int height) : this(width, height, 0)
    {
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default) : base(width, height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), "A depth buffer has 0, 16, 24 or 32 bits");
        Depth = depth;
        Format = format;
        ReadWrite = readWrite;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public RenderTextureReadWrite ReadWrite { get; }

    /// <summary>Where <see cref="Texture2D.ReadPixels"/> reads from; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => EngineRuntime.Current.Render.ActiveTexture;
        set => EngineRuntime.Current.Render.ActiveTexture = value is { IsAlive: true } ? value : null;
    }

    /// <summary>Temporaries waiting in the pool (for tests and the debug view).</summary>
    public static int PooledCount => EngineRuntime.Current.Render.PooledTextures.Count;

    /// <summary>
    /// A render texture for short use, taken from the pool when a released one has the same
    /// size and settings. Hand it back with <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.Default, RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default)
    {
        var pool = EngineRuntime.Current.Render.PooledTextures;
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (rt.Width != width || rt.Height != height || rt.Depth != depthBuffer || rt.Format != format || rt.ReadWrite != readWrite) continue;
            pool.RemoveAt(i);
            rt.pooled = false;
            return rt;
        }
        return new RenderTexture(width, height, depthBuffer, format, readWrite) { temporary = true, Name = "TempBuffer" };
    }

    /// <summary>Hands a temporary back for reuse. Textures not made by <see cref="GetTemporary"/>, and repeats, are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null || !temp.temporary || temp.pooled || !temp.IsAlive) return;
        var render = EngineRuntime.Current.Render;
        if (ReferenceEquals(render.ActiveTexture, temp)) render.ActiveTexture = null;
        var pool = render.PooledTextures;
        temp.pooled = true;
        pool.Add(temp);
        while (pool.Count > MaxPooled)
        {
            var oldest = pool[0];
            pool.RemoveAt(0);
            oldest.pooled = false;
            DestroyImmediate(oldest);
        }
    }

    /// <summary>Makes the GPU image now rather than at first use.</summary>
    public bool Create()
    {
        Graphics.Backend?.Create(this);
        return IsAlive;
    }

    public bool IsCreated() => IsAlive && (Graphics.Backend?.IsCreated(this) ?? HasPixels);

    /// <summary>Frees the image; it is made again, blank, when next drawn into.</summary>
    public void Release()
    {
        Graphics.Backend?.Release(this);
        SetSize(Width, Height);
    }
}
