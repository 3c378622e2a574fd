using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures. A CPU texture is uploaded at first draw and again after each
/// Apply; a render texture gets its render target at first use. Both are freed once the engine
/// texture is destroyed or collected. On the GPU every engine texture keeps the engine's row
/// order (bottom row first), so drawing one takes a flipped source rectangle.
/// </summary>
internal static unsafe class TextureCache
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Valid;
        public int Version = int.MinValue;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    // Weakly keyed, so a texture the game dropped can be collected; its GPU copy goes at the next sweep.
    private static readonly ConditionalWeakTable<Engine.Texture, Entry> entries = new();
    private static readonly List<(WeakReference<Engine.Texture> Texture, Entry Entry)> all = new();
    private static int framesSinceSweep;

    private static Entry EntryOf(Engine.Texture texture)
    {
        if (entries.TryGetValue(texture, out var e)) return e;
        e = new Entry { IsTarget = texture is Engine.RenderTexture };
        entries.Add(texture, e);
        all.Add((new WeakReference<Engine.Texture>(texture), e));
        return e;
    }

    /// <summary>The GPU image to draw for an engine texture; an id of 0 when there is none.</summary>
    public static Raylib_cs.Texture2D Texture(Engine.Texture texture)
    {
        if (!texture.IsAlive) return default;
        if (texture is Engine.RenderTexture rt) return Target(rt).Texture;
        var e = EntryOf(texture);
        if (e.Version != texture.Version) Upload((Engine.Texture2D)texture, e);
        ApplySampling(texture, e);
        return e.Texture;
    }

    /// <summary>The render target behind an engine render texture, made on first use.</summary>
    public static RenderTexture2D Target(Engine.RenderTexture texture)
    {
        if (!texture.IsAlive) return default;
        var e = EntryOf(texture);
        if (!e.Valid)
        {
            e.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            e.Texture = e.Target.Texture;
            e.Valid = e.Target.Id != 0;
            e.Filter = (FilterMode)(-1);
        }
        ApplySampling(texture, e);
        return e.Target;
    }

    public static bool HasTarget(Engine.RenderTexture texture) => entries.TryGetValue(texture, out var e) && e.Valid;

    public static void Release(Engine.Texture texture)
    {
        if (entries.TryGetValue(texture, out var e)) Free(e);
    }

    private static void Upload(Engine.Texture2D texture, Entry e)
    {
        e.Version = texture.Version;
        var pixels = texture.Pixels;
        fixed (byte* p = pixels)
        {
            if (e.Valid && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height && e.Texture.Mipmaps == 1)
            {
                Raylib.UpdateTexture(e.Texture, p);
                return;
            }
            Free(e);
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Texture = Raylib.LoadTextureFromImage(image);
        }
        e.Valid = e.Texture.Id != 0;
        e.Filter = (FilterMode)(-1);
    }

    private static void ApplySampling(Engine.Texture texture, Entry e)
    {
        if (!e.Valid) return;
        if (e.Filter != texture.FilterMode)
        {
            e.Filter = texture.FilterMode;
            var filter = texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when e.Texture.Mipmaps > 1 => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            };
            Raylib.SetTextureFilter(e.Texture, filter);
        }
        if (e.Wrap != texture.WrapMode)
        {
            e.Wrap = texture.WrapMode;
            Raylib.SetTextureWrap(e.Texture, texture.WrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Repeat,
            });
        }
    }

    private static void Free(Entry e)
    {
        if (!e.Valid) return;
        if (e.IsTarget) Raylib.UnloadRenderTexture(e.Target);
        else Raylib.UnloadTexture(e.Texture);
        e.Valid = false;
        e.Target = default;
        e.Texture = default;
        e.Version = int.MinValue;
    }

    /// <summary>Frees the GPU copies of textures destroyed or collected; cheap enough to call every frame.</summary>
    public static void Sweep()
    {
        if (++framesSinceSweep < 60) return;
        framesSinceSweep = 0;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Texture.TryGetTarget(out var t) && t.IsAlive) continue;
            Free(all[i].Entry);
            if (t is not null) entries.Remove(t);
            all.RemoveAt(i);
        }
    }

    public static void Clear()
    {
        foreach (var (_, e) in all) Free(e);
        all.Clear();
        entries.Clear();
    }
}
