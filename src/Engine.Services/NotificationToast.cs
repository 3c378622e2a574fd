namespace Engine.Services;

/// <summary>
/// A small card at the top of the window that shows a notification fired while the game runs, for a
/// few seconds of real time, one after another when several fire together.
/// </summary>
public sealed class NotificationToast
{
    /// <summary>Seconds (real time) a card stays up.</summary>
    public const float ShowSeconds = 4f;

    private const float Width = 440f, Height = 68f, FadeSeconds = 0.3f;

    private readonly Queue<(string Title, string Text)> waiting = new();
    private (string Title, string Text)? current;
    private float shownFor;

    /// <summary>The title and text of the card on screen, or null.</summary>
    public (string Title, string Text)? Current => current;

    public int WaitingCount => waiting.Count;

    internal void Show(string title, string text)
    {
        if (current is null) { current = (title, text); shownFor = 0f; }
        else waiting.Enqueue((title, text));
    }

    internal void Step(float unscaledDelta)
    {
        if (current is null) return;
        shownFor += unscaledDelta;
        if (shownFor < ShowSeconds) return;
        current = waiting.Count > 0 ? waiting.Dequeue() : null;
        shownFor = 0f;
    }

    /// <summary>Where the card is drawn, pixels from the top left.</summary>
    public static Rect CardRect => new(Screen.Width * 0.5f - Width * 0.5f, 16f, Width, Height);

    internal void Build(List<Draw2D.Command> commands)
    {
        if (current is not { } card) return;
        float alpha = Math.Clamp(Math.Min(shownFor, ShowSeconds - shownFor) / FadeSeconds, 0f, 1f);
        var r = CardRect;
        commands.Add(new Draw2D.Command(Draw2D.Kind.Rect, r, new Color(0.12f, 0.13f, 0.16f, 0.94f * alpha), null, 0f, 1000, TextAlign.Left));
        commands.Add(new Draw2D.Command(Draw2D.Kind.RectOutline, r, new Color(0.55f, 0.75f, 1f, alpha), null, 1.5f, 1000, TextAlign.Left));
        commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(r.X + 14f, r.Y + 9f, r.Width - 28f, 20f), new Color(1f, 1f, 1f, alpha), card.Title, 20f, 1000, TextAlign.Left));
        commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(r.X + 14f, r.Y + 37f, r.Width - 28f, 17f), new Color(0.82f, 0.86f, 0.92f, alpha), card.Text, 17f, 1000, TextAlign.Left));
    }
}
