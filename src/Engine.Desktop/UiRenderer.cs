/*
 * Turns lists of UI draw commands into raylib calls in list order, so later commands paint over
 * earlier ones. Draw applies the material's tint, wraps the command in the effect shader when the
 * material asks for it, then hands it to Quad or Text, or changes the scissor for a clip command.
 * Layout measuring and Text both get their face from FontFor. Fonts, sprite textures and the
 * effect shader are created on first use, held in static fields and released by Shutdown, so the
 * window must be open throughout. The clip field mirrors the live scissor so RadialFill can narrow
 * it and put it back.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws the frame's UI draw lists: images (solid, rounded, circle, gradient, texture, sliced, filled),
/// render textures, text runs and clip rectangles. Fonts are loaded per pixel size so text stays crisp,
/// and the same faces measure the text the layout places.
/// Entry points: <see cref="Init"/> once after the window opens, <see cref="DrawUi"/> after the 3D pass,
/// <see cref="DrawGui"/> after the GUI pass, <see cref="Shutdown"/> before the window closes.
/// </summary>
public static unsafe class UiRenderer
{
    /// <summary>
    /// Keyed by the clamped whole pixel size. An entry may be raylib's built-in font when no file
    /// was found, which Shutdown must not unload.
    /// </summary>
    private static readonly Dictionary<(bool Bold, int Size), Raylib_cs.Font> fonts = new();
    /// <summary>
    /// Keyed by resolved file path, so sprites that share a file share one texture. A failed load
    /// is kept too, with an id of 0, so the file is not tried again until Shutdown.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// The glyphs baked into each loaded font: 32 to 126, 160 to 255, and a few symbols such as the
    /// ellipsis, bullet and arrows. A character outside this set has no glyph of its own in the
    /// atlas, so new UI symbols must be added here.
    /// </summary>
    private static readonly int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2605, 0x2713, 0x00D7 }).ToArray();
    private static string? regularPath, boldPath;
    private static bool ready;
    /// <summary>
    /// The scissor rectangle now in force, or null when the scissor is off. Raylib keeps no stack
    /// of them, so this is what a temporary clip is restored from.
    /// </summary>
    private static Rect? clip;
    private static UiEffectShader? effects;

    /// <summary>Finds the font files and points the UI's text measure at them. Call once the window exists.</summary>
    public static void Init()
    {
        // Draw also calls this when needed, so a repeated call must do nothing. Shutdown clears
        // the flag, after which Init runs in full again.
        if (ready) return;
        regularPath = Existing(Engine.UI.Font.Default.RegularPath);
        boldPath = Engine.UI.Font.Default.BoldPath is { } b ? Existing(b) : null;
        if (regularPath is null) Debug.LogWarning("UI font not found; text uses the built-in font");
        // The rounding and the zero spacing must match those in Text. If they differ, the layout
        // reserves a width other than the one drawn.
        Engine.UI.Font.Measure = (text, size, bold, _) => Raylib.MeasureTextEx(FontFor(bold, size), text, MathF.Round(size), 0f);
        ready = true;
    }

    private static string? Existing(string resourcePath)
    {
        // A null result is what selects the fallbacks in FontFor: bold falls back to the regular
        // face, and regular to the built-in font.
        var p = Path.Combine(Resources.Root, resourcePath);
        return DataFile.IsRegular(p) ? p : null;
    }

    private static Raylib_cs.Font FontFor(bool bold, float size)
    {
        // Sizes 14.4 and 13.8 share the 14 pixel font. The clamp bounds only the atlas: text of
        // size 300 uses the 200 pixel face, and raylib scales it up by 1.5 when drawing.
        int px = Math.Clamp((int)MathF.Round(size), 4, 200);
        if (fonts.TryGetValue((bold, px), out var f)) return f;
        var path = bold ? boldPath ?? regularPath : regularPath;
        if (path is null) f = Raylib.GetFontDefault();
        else
        {
            f = Raylib.LoadFontEx(path, px, codepoints, codepoints.Length);
            // Filtering matters when glyphs are not drawn one to one, as with turned text or sizes
            // outside the clamp.
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        fonts[(bold, px)] = f;
        return f;
    }

    /// <summary>The retained UI, after the 3D pass.</summary>
    public static void DrawUi() => Draw(UiDrawList.Ui);

    /// <summary>The immediate-mode GUI, after <see cref="EngineRuntime.RunGui"/>.</summary>
    public static void DrawGui() => Draw(UiDrawList.Gui);

    public static void Draw(UiDrawList list)
    {
        if (!ready) Init();
        clip = null;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            bool effect = false;
            if (c.Material is { } m && c.Kind is UiDrawKind.Quad or UiDrawKind.Text)
            {
                // A graphic's material colour tints it, as the default UI shader does.
                c.Color *= m.Color;
                if (UiEffectShader.Wants(m))
                {
                    effects ??= new UiEffectShader();
                    effect = effects.IsValid;
                    // The effect flag is set only when the shader loaded, so End runs only after a
                    // matching Begin. If the shader failed, the graphic is still drawn, just
                    // without the effect.
                    if (effect) effects.Begin(m, Box(c));
                }
            }
            switch (c.Kind)
            {
                case UiDrawKind.Quad: Quad(c); break;
                case UiDrawKind.Text: Text(c); break;
                case UiDrawKind.PushClip:
                    SetClip(c.Clip);
                    break;
                case UiDrawKind.PopClip:
                    // The pop command itself carries the outer rectangle to return to, so no stack
                    // is kept here. Without one, clipping ends altogether.
                    if (c.HasClip) SetClip(c.Clip);
                    else { Raylib.EndScissorMode(); clip = null; }
                    break;
            }
            if (effect) UiEffectShader.End();
        }
        // A list that ends with a clip still pushed must not leave the scissor on, or it would cut
        // whatever is drawn next.
        if (clip is not null) Raylib.EndScissorMode();
        clip = null;
    }

    private static void SetClip(Rect r)
    {
        // This replaces the current scissor rather than narrowing it, so a caller that wants a
        // nested clip must intersect the rectangles first. Negative sizes become 0.
        clip = r;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Raylib_cs.Color Rl(Engine.Color c) => RlConvert.ToRl(c);

    /// <summary>
    /// Tests that P0-P1 and P2-P3 are vertical and P1-P2 and P3-P0 horizontal, within a hundredth
    /// of a pixel. A quad that passes can be drawn as a plain rectangle; one that fails needs its
    /// corners or an angle.
    /// </summary>
    private static bool AxisAligned(in UiDrawCommand c) =>
        MathF.Abs(c.P0.X - c.P1.X) < 0.01f && MathF.Abs(c.P1.Y - c.P2.Y) < 0.01f && MathF.Abs(c.P2.X - c.P3.X) < 0.01f && MathF.Abs(c.P3.Y - c.P0.Y) < 0.01f;

    /// <summary>
    /// The upright box around all four corners, whatever their order, so width and height are never
    /// negative. For a turned quad it is larger than the quad: a 10 by 10 square turned 45 degrees
    /// gives about 14.1 by 14.1.
    /// </summary>
    private static Rectangle Box(in UiDrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Quad(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        var color = Rl(c.Color);
        if (c.Texture is not null)
        {
            var tex = TextureCache.Texture(c.Texture);
            if (tex.Id == 0) return;
            // Engine textures keep the bottom row first, so the source runs upward from the UV rect's bottom.
            var uv = MainTextureUv(c);
            // The negative height makes raylib flip the image. The full UV rect on a 256 by 128
            // texture gives a source of (0, 0, 256, -128), which puts the last stored row at the
            // top of the screen.
            var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
            Textured(c, tex, src, color);
            return;
        }
        var sprite = c.Sprite;
        // Radial fills need a pie shape. At an amount of 1 the pie would be the whole image, so
        // the normal path below draws it.
        if (c.ImageType == ImageType.Filled && c.FillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360 && c.FillAmount < 1f)
        {
            RadialFill(c, color);
            return;
        }
        switch (sprite?.Kind)
        {
            case null or SpriteKind.Solid:
                Solid(c, color);
                break;
            case SpriteKind.Rounded:
                {
                    var r = Box(c);
                    // A sliced image keeps its corner radius however far it is stretched.
                    // Otherwise the radius scales with the image, by the smaller of the two
                    // stretch ratios.
                    float radius = c.ImageType == ImageType.Sliced
                        ? sprite.CornerRadius * c.PixelScale
                        : sprite.CornerRadius * MathF.Min(r.Width / MathF.Max(1f, sprite.Size.X), r.Height / MathF.Max(1f, sprite.Size.Y));
                    float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
                    // Raylib takes roundness as a fraction of half the short side. A radius of 10
                    // on a 100 by 40 box gives 20 / 40 = 0.5; a radius of 30 gives 1.5, clamped to
                    // 1, which makes fully round ends.
                    float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
                    Raylib.DrawRectangleRounded(r, roundness, 8, color);
                    break;
                }
            case SpriteKind.Circle:
                {
                    var r = Box(c);
                    Raylib.DrawEllipse((int)(r.X + r.Width / 2f), (int)(r.Y + r.Height / 2f), r.Width / 2f, r.Height / 2f, color);
                    break;
                }
            case SpriteKind.Gradient:
                {
                    var r = Box(c);
                    var top = Rl(sprite.GradientTop * c.Color);
                    var bottom = Rl(sprite.GradientBottom * c.Color);
                    Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
                    break;
                }
            case SpriteKind.Texture:
                {
                    var tex = TextureOf(sprite);
                    // With no image to show, the quad is filled with the tint colour instead of
                    // vanishing.
                    if (tex.Id == 0) { Solid(c, color); break; }
                    if (c.ImageType == ImageType.Sliced && sprite.Border != Vector4.Zero)
                    {
                        // Border is ordered left, bottom, right, top. The source is the whole
                        // texture, so the command's UV rect plays no part in a nine-patch.
                        var info = new NPatchInfo
                        {
                            Source = new Rectangle(0, 0, tex.Width, tex.Height),
                            Left = (int)sprite.Border.X,
                            Bottom = (int)sprite.Border.Y,
                            Right = (int)sprite.Border.Z,
                            Top = (int)sprite.Border.W,
                            Layout = NPatchLayout.NinePatch,
                        };
                        Raylib.DrawTextureNPatch(tex, info, Box(c), Vector2.Zero, 0f, color);
                        break;
                    }
                    var uv = MainTextureUv(c);
                    // Textures loaded from files have their top row first while UVs count from the
                    // bottom, so the start is turned over instead of the height negated. For the
                    // upper half (y 0.5, height 0.5) the source starts at row 0.
                    var src = new Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                    Textured(c, tex, src, color);
                    break;
                }
        }
    }

    /// <summary>The part of the sprite's texture shown, moved and repeated by the material's main texture offset and scale.</summary>
    private static Rect MainTextureUv(in UiDrawCommand c)
    {
        if (c.Material is not { } m) return c.Uv;
        var scale = m.MainTextureScale;
        var start = m.MainTextureCoordinate(new Vector2(c.Uv.X, c.Uv.Y));
        // A scale of 2 doubles the UV size, so the result may run past 1; what appears there
        // depends on the texture's wrap mode.
        return new Rect(start.X, start.Y, c.Uv.Width * scale.X, c.Uv.Height * scale.Y);
    }

    private static void Solid(in UiDrawCommand c, Raylib_cs.Color color)
    {
        // A turned quad is split along the P0-P2 diagonal. Raylib culls triangles wound the other
        // way, so reordering the corners would make it disappear.
        if (AxisAligned(c)) Raylib.DrawRectangleRec(Box(c), color);
        else
        {
            // Screen y points down, so the corners in this order run counter-clockwise as drawn.
            Raylib.DrawTriangle(c.P0, c.P3, c.P2, color);
            Raylib.DrawTriangle(c.P0, c.P2, c.P1, color);
        }
    }

    private static void Textured(in UiDrawCommand c, Texture2D tex, Rectangle src, Raylib_cs.Color color)
    {
        if (AxisAligned(c))
        {
            Raylib.DrawTexturePro(tex, src, Box(c), Vector2.Zero, 0f, color);
            return;
        }
        // A turned image: place it by its upper-left corner and turn it about that corner.
        var edge = c.P2 - c.P1;
        // P1 to P2 is the top edge and P1 to P0 the left side. With P1 at (10, 10) and P2 at (10,
        // 60), the width is 50 and the angle 90 degrees. This relies on the quad being a
        // rectangle, since only one edge sets the angle.
        float w = edge.Length(), h = Vector2.Distance(c.P1, c.P0);
        float angle = MathF.Atan2(edge.Y, edge.X) * Mathx.Rad2Deg;
        Raylib.DrawTexturePro(tex, src, new Rectangle(c.P1.X, c.P1.Y, w, h), Vector2.Zero, angle, color);
    }

    private static Texture2D TextureOf(Sprite sprite)
    {
        // The handle on the sprite skips resolving the path on later draws. It is stored even when
        // loading failed, so such a sprite keeps an id of 0 and Quad uses its fallback.
        if (sprite.BackendHandle is Texture2D t) return t;
        var file = sprite.ResolveFile();
        Texture2D tex = default;
        if (file is not null && !textures.TryGetValue(file, out tex))
        {
            tex = Raylib.LoadTexture(file);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            textures[file] = tex;
        }
        sprite.BackendHandle = tex;
        return tex;
    }

    /// <summary>A pie of the rect (or circle) from the fill origin, cut to the image's box.</summary>
    private static void RadialFill(in UiDrawCommand c, Raylib_cs.Color color)
    {
        if (c.FillAmount <= 0f) return;
        var r = Box(c);
        Vector2 centre;
        float start, sweep;
        switch (c.FillMethod)
        {
            case FillMethod.Radial90:
                // Origins: 0 bottom left, 1 top left, 2 top right, 3 bottom right.
                centre = (c.FillOrigin & 3) switch
                {
                    0 => new Vector2(r.X, r.Y + r.Height),
                    1 => new Vector2(r.X, r.Y),
                    2 => new Vector2(r.X + r.Width, r.Y),
                    _ => new Vector2(r.X + r.Width, r.Y + r.Height),
                };
                // The angle of the edge where a clockwise fill begins, with 0 pointing right and
                // 90 down. From the bottom left corner it starts at 270, straight up, and sweeps
                // to 360, along the bottom edge.
                start = (c.FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                // Origins: 0 bottom, 1 left, 2 top, 3 right edge.
                centre = (c.FillOrigin & 3) switch
                {
                    0 => new Vector2(r.X + r.Width / 2f, r.Y + r.Height),
                    1 => new Vector2(r.X, r.Y + r.Height / 2f),
                    2 => new Vector2(r.X + r.Width / 2f, r.Y),
                    _ => new Vector2(r.X + r.Width, r.Y + r.Height / 2f),
                };
                start = (c.FillOrigin & 3) switch { 0 => 180f, 1 => 270f, 2 => 0f, _ => 90f };
                sweep = 180f;
                break;
            default:
                centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                // Origins: 0 bottom, 1 right, 2 top, 3 left; angles grow clockwise on screen.
                start = (c.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                sweep = 360f;
                break;
        }
        float amount = sweep * Math.Clamp(c.FillAmount, 0f, 1f);
        // For a full-circle fill from the top at 0.25, start is 270 and amount 90: clockwise
        // covers 270 to 360, the upper right quarter, and the other way covers 180 to 270.
        float end = c.FillClockwise ? start + amount : start - amount;
        // A corner fill running the other way begins at the corner's other edge. From the bottom
        // left at 0.5, start becomes 360 and end 315, so the pie stays inside the box.
        if (c.FillMethod == FillMethod.Radial90 && !c.FillClockwise) { start += sweep; end = start - amount; }
        // The diagonal reaches the farthest corner from any of the centres above, so the pie
        // covers the box and the scissor trims the excess.
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        bool circle = c.Sprite?.Kind == SpriteKind.Circle;
        var outer = clip;
        // SetClip replaces the scissor, so the outer clip has to be intersected in here, or the
        // pie could show outside its parent's clip.
        var cut = outer is { } o ? ClipRects.Intersect(o, new Rect(r.X, r.Y, r.Width, r.Height)) : new Rect(r.X, r.Y, r.Width, r.Height);
        SetClip(cut);
        if (circle) radius = MathF.Min(r.Width, r.Height) / 2f;
        Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, color);
        if (outer is { } back) SetClip(back);
        else { Raylib.EndScissorMode(); clip = null; }
    }


    private static void Text(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize < 1f) return;
        var font = FontFor(c.Bold, c.FontSize);
        float size = MathF.Round(c.FontSize);
        var edge = c.P2 - c.P1;
        var color = Rl(c.Color);
        if (c.Italic)
        {
            bool upright = MathF.Abs(edge.Y) < 0.01f;
            var origin = upright ? new Vector2(MathF.Round(c.P1.X), MathF.Round(c.P1.Y)) : c.P1;
            // Normalising a zero-length edge would give NaN positions, so the direction falls back
            // to level.
            var across = upright || edge.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(edge);
            SlantedText(font, c.Text, origin, across, size, color);
            return;
        }
        if (MathF.Abs(edge.Y) < 0.01f)
        {
            // Whole pixels keep the glyphs sharp.
            Raylib.DrawTextEx(font, c.Text, new Vector2(MathF.Round(c.P1.X), MathF.Round(c.P1.Y)), size, 0f, color);
            return;
        }
        float angle = MathF.Atan2(edge.Y, edge.X) * Mathx.Rad2Deg;
        Raylib.DrawTextPro(font, c.Text, c.P1, Vector2.Zero, angle, size, 0f, color);
    }

    /// <summary>How far the top of a line leans forward per pixel of height in slanted (italic) text.</summary>
    public const float ItalicSlant = 0.2f;

    /// <summary>
    /// One line of text with every glyph quad sheared forward about the middle of the line, so an italic run
    /// keeps the advances (and so the width) the upright face measures and leans evenly either side of its box.
    /// <paramref name="across"/> is the unit direction of the line; the glyphs' down is a quarter turn from it.
    /// </summary>
    private static void SlantedText(Raylib_cs.Font font, string text, Vector2 origin, Vector2 across, float size, Raylib_cs.Color color)
    {
        // For level text across is (1, 0) and down is (0, 1), matching screen y.
        var down = new Vector2(-across.Y, across.X);
        float scale = size / MathF.Max(1, font.BaseSize);
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float middle = size * 0.5f;
        float pen = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                // The quad and its source rectangle grow by the same padding, so the glyph keeps
                // its scale and its soft edges are not cut off.
                float x0 = pen + glyph.OffsetX * scale - pad * scale, y0 = glyph.OffsetY * scale - pad * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                // Counter-clockwise as drawn: top left, bottom left, bottom right, top right.
                SlantedVertex(origin, across, down, x0, y0, middle, u0, v0);
                SlantedVertex(origin, across, down, x0, y1, middle, u0, v1);
                SlantedVertex(origin, across, down, x1, y1, middle, u1, v1);
                SlantedVertex(origin, across, down, x1, y0, middle, u1, v0);
            }
            // Runs for spaces as well, which draw no quad but still move the pen. A glyph with no
            // advance moves it by its own width.
            pen += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SlantedVertex(Vector2 origin, Vector2 across, Vector2 down, float x, float y, float middle, float u, float v)
    {
        // The shift is zero at the middle line. For size 20, the top (y 0) moves 2 pixels forward
        // and the bottom (y 20) moves 2 back.
        float sheared = x + ItalicSlant * (middle - y);
        var p = origin + across * sheared + down * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Frees the fonts and textures.</summary>
    public static void Shutdown()
    {
        // The built-in font belongs to raylib, so it is recognised by its texture id and left
        // alone.
        foreach (var f in fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        fonts.Clear();
        foreach (var t in textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
        // The delegate would load fonts again if layout measured text after this point.
        Engine.UI.Font.Measure = null;
        effects?.Unload();
        effects = null;
        ready = false;
    }
}
