using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Opens the link under a click on its rich text. Links are written &lt;link="address"&gt;label&lt;/link&gt;;
/// only http and https addresses are ever opened.
/// </summary>
public class LinkOpener : Behaviour, IPointerClickHandler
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

    /// <summary>The text as shown (tags removed) and its links, each with the span of its label in that text.</summary>
    public static (string Shown, List<TextLink> Links) ParseLinks(string source)
    {
        var links = new List<TextLink>();
        var shown = new System.Text.StringBuilder();
        foreach (var run in RichText.Parse(source, 1f))
        {
            if (run.Link is { } id)
            {
                // Runs of one link (a bold word inside it) make one span.
                if (links.Count > 0 && links[^1].Id == id && links[^1].Start + links[^1].Length == shown.Length)
                    links[^1] = links[^1] with { Length = links[^1].Length + run.Text.Length };
                else
                    links.Add(new TextLink(id, shown.Length, run.Text.Length));
            }
            shown.Append(run.Text);
        }
        return (shown.ToString(), links);
    }

    /// <summary>The link whose label holds the character at an index of the shown text, if any.</summary>
    public static TextLink? LinkAtIndex(IReadOnlyList<TextLink> links, int index)
    {
        foreach (var l in links)
            if (index >= l.Start && index < l.Start + l.Length) return l;
        return null;
    }

    /// <summary>
    /// The link under a screen point (pixels, origin bottom left) on the label as it is laid out and drawn, whatever
    /// its alignment, wrapping or rich text, seen through the camera its canvas is drawn through.
    /// </summary>
    public static TextLink? FindLinkAt(Text text, Vector2 screenPoint)
    {
        if (!text.SupportRichText) return null;
        int index = text.GetCharacterIndexAt(screenPoint);
        if (index < 0) return null;
        return LinkAtIndex(ParseLinks(text.Value).Links, index);
    }
}
