using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text label: font, size, colour, alignment, wrapping, line spacing, best fit and the rich-text tags
/// the game uses. <see cref="VisibleCharacters"/> shows a prefix for typewriter effects without moving the rest.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string text = "";
    private int fontSize = 14;
    private Font font = Font.Default;
    private FontStyle fontStyle = FontStyle.Normal;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private float lineSpacing = 1f;
    private bool supportRichText = true;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool resizeTextForBestFit;
    private int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    private int visibleCharacters = -1;
    private readonly List<TextPiece> pieces = new();
    private readonly List<TextPiece> measureScratch = new();

    /// <summary>Bumped by every setting that changes how the text is laid out; the cached layouts are keyed by it.</summary>
    private int settings;

    // The cached layout stays with the label it was made for: a copy has its own (empty) pieces and lays out afresh.
    [NonSerialized] private (int Settings, int Metrics, float Width) preferredWidthKey = (-1, -1, 0f), preferredHeightKey = (-1, -1, 0f);
    [NonSerialized] private float preferredWidth, preferredHeight;
    [NonSerialized] private (int Settings, int Metrics, float Width, float Height) cacheKey = (-1, -1, 0f, 0f);
    [NonSerialized] private float cachedSize;
    [NonSerialized] private float cachedHeight;
    [NonSerialized] private float cachedWidth;
    [NonSerialized] private int characterCount;

    public string Value
    {
        get => text;
        set => Change(ref text, value ?? "");
    }

    public Font Font { get => font; set => Change(ref font, value); }

    public int FontSize { get => fontSize; set => Change(ref fontSize, Math.Max(0, value)); }

    public FontStyle FontStyle { get => fontStyle; set => Change(ref fontStyle, value); }

    public TextAnchor Alignment { get => alignment; set => Change(ref alignment, value); }

    public float LineSpacing { get => lineSpacing; set => Change(ref lineSpacing, value); }

    public bool SupportRichText { get => supportRichText; set => Change(ref supportRichText, value); }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => Change(ref horizontalOverflow, value); }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => Change(ref verticalOverflow, value); }

    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set => Change(ref resizeTextForBestFit, value); }

    public int ResizeTextMinSize { get => resizeTextMinSize; set => Change(ref resizeTextMinSize, value); }

    public int ResizeTextMaxSize { get => resizeTextMaxSize; set => Change(ref resizeTextMaxSize, value); }

    /// <summary>How many characters show, counting from the start (-1 shows all).</summary>
    public int VisibleCharacters { get => visibleCharacters; set => UiModule.Set(ref visibleCharacters, value); }

    /// <summary>Characters of the text without its tags (newlines included); a typewriter runs to this.</summary>
    public int CharacterCount { get { Refresh(); return characterCount; } }

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText => SupportRichText ? RichText.Strip(text) : text;

    /// <summary>The font size used after best fit.</summary>
    public float ResolvedFontSize { get { Refresh(); return cachedSize; } }

    public override string ToString() => text;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        settings++;
        UiModule.MarkChanged();
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (settings, Font.MetricsVersion, 0f);
            if (key.Equals(preferredWidthKey)) return preferredWidth;
            measureScratch.Clear();
            Layout(measureScratch, fontSize, float.PositiveInfinity, out float w, out _);
            preferredWidthKey = key;
            return preferredWidth = w;
        }
    }

    /// <summary>Height of the lines when wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            var key = (settings, Font.MetricsVersion, width);
            if (key.Equals(preferredHeightKey)) return preferredHeight;
            measureScratch.Clear();
            Layout(measureScratch, fontSize, width, out _, out float h);
            preferredHeightKey = key;
            return preferredHeight = h;
        }
    }

    internal IReadOnlyList<TextPiece> Pieces { get { Refresh(); return pieces; } }

    private void Refresh()
    {
        var r = RectTransform.Rect;
        var key = (settings, Font.MetricsVersion, r.Width, r.Height);
        if (key.Equals(cacheKey)) return;
        cacheKey = key;
        float maxWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity;
        float size = fontSize;
        if (ResizeTextForBestFit)
        {
            int hi = Math.Max(ResizeTextMinSize, ResizeTextMaxSize), lo = Math.Min(ResizeTextMinSize, ResizeTextMaxSize);
            size = lo;
            for (int s = hi; s >= lo; s--)
            {
                pieces.Clear();
                bool fits = Layout(pieces, s, maxWidth, out float w, out float h);
                if (fits && h <= r.Height + 0.01f && (HorizontalOverflow == HorizontalWrapMode.Wrap || w <= r.Width + 0.01f)) { size = s; break; }
            }
        }
        pieces.Clear();
        Layout(pieces, size, maxWidth, out cachedWidth, out cachedHeight);
        cachedSize = size;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Lines that do not fit the box are dropped (the first line always shows).
            for (int i = pieces.Count - 1; i >= 0; i--)
            {
                var p = pieces[i];
                if (p.Top + p.Size * Font.LineHeight * 0.9f > r.Height + 0.5f && p.Top > 0.01f) pieces.RemoveAt(i);
            }
        }
        characterCount = 0;
        foreach (var run in RichText.Parse(text, 1f, SupportRichText)) characterCount += run.Text.Length;
        // Alignment inside the box.
        float hf = Alignment.HorizontalFraction(), vf = Alignment.VerticalFraction();
        float yOff = (r.Height - cachedHeight) * vf;
        var lineWidths = new Dictionary<int, float>();
        foreach (var p in pieces)
        {
            lineWidths.TryGetValue(p.Line, out float lw);
            lineWidths[p.Line] = MathF.Max(lw, p.X + (p.Text[0] == ' ' ? 0f : p.Width));
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            float lw = lineWidths[p.Line];
            pieces[i] = p with { X = p.X + (r.Width - lw) * hf, Top = p.Top + yOff };
        }
    }

    /// <summary>Lays the runs out greedily by words; false when a single word is wider than the width.</summary>
    private bool Layout(List<TextPiece> into, float size, float maxWidth, out float width, out float height)
    {
        float scale = fontSize > 0 ? size / fontSize : 1f;
        bool styleBold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool styleItalic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var runs = RichText.Parse(text, fontSize, SupportRichText);
        var line = new List<TextPiece>();
        float x = 0f, top = 0f, lineMax = 0f;
        int lineNo = 0;
        float widest = 0f;
        bool fits = true;
        int charIndex = 0;

        void EndLine(bool last)
        {
            float lineSize = lineMax > 0f ? lineMax : size;
            // Pieces share the line's baseline: smaller ones sit lower.
            foreach (var p in line)
                into.Add(p with { Top = top + (lineSize - p.Size) * 0.8f, Line = lineNo });
            float trimmed = 0f;
            foreach (var p in line) trimmed = MathF.Max(trimmed, p.X + (p.Text[0] == ' ' ? 0f : p.Width));
            widest = MathF.Max(widest, trimmed);
            if (!last) top += lineSize * Font.LineHeight * LineSpacing;
            else top += lineSize * Font.LineHeight;
            line.Clear();
            lineNo++;
            x = 0f;
            lineMax = 0f;
        }

        foreach (var run in runs)
        {
            float s = run.Size * scale;
            bool bold = styleBold || run.Bold, italic = styleItalic || run.Italic;
            int i = 0;
            string t = run.Text;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\n')
                {
                    EndLine(false);
                    charIndex++;
                    i++;
                    continue;
                }
                int j = i;
                bool space = c == ' ';
                while (j < t.Length && t[j] != '\n' && (t[j] == ' ') == space) j++;
                string token = t.Substring(i, j - i);
                float w = Font.MeasureString(token, s, bold).X;
                if (!space && x > 0f && x + w > maxWidth + 0.01f)
                {
                    EndLine(false);
                }
                if (!space && w > maxWidth + 0.01f) fits = false;
                if (space && x == 0f && top > 0f && line.Count == 0)
                {
                    // A wrapped line does not start with the space that broke it.
                    charIndex += token.Length;
                    i = j;
                    continue;
                }
                line.Add(new TextPiece(token, x, 0f, w, s, run.Color, run.HasColor, bold, italic, charIndex, Link: run.Link));
                lineMax = MathF.Max(lineMax, s);
                x += w;
                charIndex += token.Length;
                i = j;
            }
        }
        EndLine(true);
        width = widest;
        height = text.Length == 0 ? 0f : top;
        return fits;
    }

    /// <summary>
    /// The index, in the text without its tags (<see cref="PlainText"/>), of the character drawn under a screen point
    /// (bottom-left origin), or -1 when none is. The text is taken as it is laid out and drawn: alignment, wrapping,
    /// best fit, rich-text sizes and the lines truncation drops; characters a typewriter still hides are not hit.
    /// The point is seen through the camera the label's canvas is drawn through.
    /// </summary>
    public int GetCharacterIndexAt(Vector2 screenPoint) => GetCharacterIndexAt(screenPoint, Canvas?.ViewCamera);

    /// <summary>The character under a screen point seen through a given camera (none: the canvas is in screen pixels).</summary>
    public int GetCharacterIndexAt(Vector2 screenPoint, Camera? camera) => HitPiece(screenPoint, camera, out int index) >= 0 ? index : -1;

    /// <summary>The id of the &lt;link&gt; drawn under a screen point, or null; seen as <see cref="GetCharacterIndexAt(Vector2)"/> sees it.</summary>
    public string? GetLinkAt(Vector2 screenPoint) => GetLinkAt(screenPoint, Canvas?.ViewCamera);

    public string? GetLinkAt(Vector2 screenPoint, Camera? camera)
    {
        int piece = HitPiece(screenPoint, camera, out _);
        return piece >= 0 ? pieces[piece].Link : null;
    }

    /// <summary>The laid-out piece under a screen point and the index of the character hit in it; -1 for none.</summary>
    private int HitPiece(Vector2 screenPoint, Camera? camera, out int index)
    {
        index = -1;
        if (text.Length == 0 || !SceneObject.ActiveInHierarchy) return -1;
        Refresh();
        if (!RectTransformUtility.LocalPoint(RectTransform, screenPoint, camera, out var local)) return -1;
        var r = RectTransform.Rect;
        float x = local.X - r.X, fromTop = r.YMax - local.Y;
        // A line is hit over its whole height, so a small run beside a large one is not missed above its glyphs.
        int line = -1;
        for (int i = 0; i < pieces.Count && line < 0; i++)
        {
            var p = pieces[i];
            float top = float.MaxValue, bottom = float.MinValue;
            for (int j = 0; j < pieces.Count; j++)
            {
                if (pieces[j].Line != p.Line) continue;
                top = MathF.Min(top, pieces[j].Top);
                bottom = MathF.Max(bottom, pieces[j].Top + pieces[j].Size * Font.LineHeight);
            }
            if (fromTop >= top && fromTop < bottom) line = p.Line;
        }
        if (line < 0) return -1;
        int visible = VisibleCharacters < 0 ? int.MaxValue : VisibleCharacters;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Line != line || x < p.X || x >= p.X + p.Width) continue;
            for (int c = 0; c < p.Text.Length; c++)
            {
                if (x - p.X >= Font.MeasureString(p.Text[..(c + 1)], p.Size, p.Bold).X && c < p.Text.Length - 1) continue;
                if (p.FirstChar + c >= visible) return -1;
                index = p.FirstChar + c;
                return i;
            }
        }
        return -1;
    }

    internal override void Emit(UiBuildContext ctx)
    {
        if (text.Length == 0) return;
        Refresh();
        var r = RectTransform.Rect;
        var baseColor = DrawColor(ctx);
        float px = ctx.PixelScale(Transform);
        int visible = VisibleCharacters < 0 ? int.MaxValue : VisibleCharacters;
        foreach (var p in pieces)
        {
            if (p.FirstChar >= visible) continue;
            string shown = p.FirstChar + p.Text.Length > visible ? p.Text[..(visible - p.FirstChar)] : p.Text;
            if (shown.Trim().Length == 0) continue;
            var color = p.HasColor ? p.Color with { A = p.Color.A * baseColor.A } : baseColor;
            var cmd = new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                P0 = ctx.ToScreen(Transform, r.X + p.X, r.YMax - p.Top - p.Size * Font.LineHeight),
                P1 = ctx.ToScreen(Transform, r.X + p.X, r.YMax - p.Top),
                P2 = ctx.ToScreen(Transform, r.X + p.X + p.Width, r.YMax - p.Top),
                P3 = ctx.ToScreen(Transform, r.X + p.X + p.Width, r.YMax - p.Top - p.Size * Font.LineHeight),
                Color = color,
                Text = shown,
                FontSize = p.Size * px,
                Bold = p.Bold,
                Italic = p.Italic,
                PixelScale = px,
                Material = Material == DefaultMaterial ? null : Material,
            };
            ctx.Add(cmd);
        }
    }
}
