using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>
/// Opens the link under a click on its rich text. Links are written &lt;link="address"&gt;label&lt;/link&gt;;
/// only http and https addresses are ever opened.
/// </summary>
public partial class LinkOpener : Behaviour, IPointerClickHandler
{
    /// <summary>One link: its address and the span of its label in the text as shown.</summary>
    public readonly record struct TextLink(string Id, int Start, int Length);

    public void OnPointerClick(PointerEventData eventData)
    {
        var text = SceneObject.GetComponent<Text>();
        if (text == null) return;
        var link = FindLinkAt(text, eventData.Position);
        if (link is null) return;
        Open(link.Value.Id);
    }

    /// <summary>Hands an http or https address to the system; anything else is refused and logged.</summary>
    public static bool Open(string id)
    {
        if (!Uri.TryCreate(id, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("LinkOpener: refused a link that is not an http or https address");
            return false;
        }
        return Application.OpenURL(uri.AbsoluteUri);
    }

    /// <summary>The text as shown (link tags removed) and its links.</summary>
    public static (string Shown, List<TextLink> Links) ParseLinks(string source)
    {
        var links = new List<TextLink>();
        var shown = new System.Text.StringBuilder();
        int at = 0;
        foreach (Match m in LinkPattern().Matches(source))
        {
            shown.Append(RichText.Strip(source[at..m.Index]));
            string label = RichText.Strip(m.Groups[2].Value);
            links.Add(new TextLink(m.Groups[1].Value, shown.Length, label.Length));
            shown.Append(label);
            at = m.Index + m.Length;
        }
        shown.Append(RichText.Strip(source[at..]));
        return (shown.ToString(), links);
    }

    /// <summary>The link whose label holds the character at an index of the shown text, if any.</summary>
    public static TextLink? LinkAtIndex(IReadOnlyList<TextLink> links, int index)
    {
        foreach (var l in links)
            if (index >= l.Start && index < l.Start + l.Length) return l;
        return null;
    }

    /// <summary>The link under a screen point (pixels, origin bottom left) on a left-aligned label.</summary>
    public static TextLink? FindLinkAt(Text text, Vector2 screenPoint)
    {
        var (shown, links) = ParseLinks(text.Value);
        if (links.Count == 0) return null;
        var rect = text.RectTransform.WorldRect;
        float size = text.ResolvedFontSize;
        float lineHeight = size * text.LineSpacing;
        if (lineHeight <= 0f) return null;
        int line = (int)MathF.Floor((rect.YMax - screenPoint.Y) / lineHeight);
        var lines = shown.Split('\n');
        if (line < 0 || line >= lines.Length) return null;
        int offset = 0;
        for (int i = 0; i < line; i++) offset += lines[i].Length + 1;
        float x = screenPoint.X - rect.X;
        string row = lines[line];
        for (int c = 0; c < row.Length; c++)
        {
            if (Draw2D.MeasureText(row[..(c + 1)], size).X > x)
                return LinkAtIndex(links, offset + c);
        }
        return null;
    }

    [GeneratedRegex("<link=\"?([^\">]*)\"?>(.*?)</link>", RegexOptions.Singleline)]
    private static partial Regex LinkPattern();
}
