using System.Numerics;

namespace Engine.Services;

/// <summary>
/// A small modal card that a stand-in shows over the game (the store-review prompt, the social SDK's
/// dialog): a title, a message and a row of buttons. The game sees no input while it is up. It reads
/// the devices itself and answers on the release of a button, or of Escape for the cancel choice;
/// a headless run answers with its scripted choice on the next frame.
/// </summary>
public sealed class ServicePrompt
{
    private const float CardWidth = 560f, CardHeight = 250f, ButtonHeight = 50f, Gap = 12f;

    private Action<int>? onChosen;
    private bool mouseWasDown, escapeWasDown;
    private int pressed = -1;
    private readonly string[] lines;

    public ServicePrompt(string title, string message, IReadOnlyList<string> buttons, int cancelChoice, int headlessChoice, Action<int> onChosen)
    {
        if (buttons.Count == 0) throw new ArgumentException("A prompt needs at least one button", nameof(buttons));
        if (cancelChoice < 0 || cancelChoice >= buttons.Count) throw new ArgumentOutOfRangeException(nameof(cancelChoice));
        Title = title;
        Message = message;
        // Split once: the card is built again every frame it is up.
        lines = message.Split('\n');
        Buttons = buttons.ToArray();
        CancelChoice = cancelChoice;
        HeadlessChoice = Math.Clamp(headlessChoice, 0, buttons.Count - 1);
        this.onChosen = onChosen;
    }

    public string Title { get; }

    public string Message { get; }

    public IReadOnlyList<string> Buttons { get; }

    /// <summary>The choice Escape makes.</summary>
    public int CancelChoice { get; }

    public int HeadlessChoice { get; }

    public bool IsOpen => onChosen is not null;

    /// <summary>Run when the prompt reaches the screen (it may wait behind another).</summary>
    public Action? Shown { get; set; }

    /// <summary>Rectangle of a button, pixels from the top left.</summary>
    public Rect ButtonRect(int index)
    {
        var card = CardRect;
        int n = Buttons.Count;
        float w = (card.Width - Gap * (n + 1)) / n;
        return new Rect(card.X + Gap + index * (w + Gap), card.Y + card.Height - ButtonHeight - Gap, w, ButtonHeight);
    }

    public static Rect CardRect => new(Screen.Width * 0.5f - CardWidth * 0.5f, Screen.Height * 0.5f - CardHeight * 0.5f, CardWidth, CardHeight);

    /// <summary>Answers the prompt as if the button had been pressed (tools and tests).</summary>
    public void Choose(int index)
    {
        var chosen = onChosen;
        if (chosen is null) return;
        if (index < 0 || index >= Buttons.Count) throw new ArgumentOutOfRangeException(nameof(index));
        onChosen = null;
        chosen(index);
    }

    internal void Opened()
    {
        var device = Input.Device;
        mouseWasDown = device.IsKeyDown(KeyCode.Mouse0);
        escapeWasDown = device.IsKeyDown(KeyCode.Escape);
        pressed = -1;
        Shown?.Invoke();
    }

    internal void Step()
    {
        if (!IsOpen) return;
        if (Application.IsHeadless)
        {
            Choose(HeadlessChoice);
            return;
        }
        var device = Input.Device;
        var pointer = new Vector2(device.MousePosition.X, Screen.Height - device.MousePosition.Y);
        bool mouseDown = device.IsKeyDown(KeyCode.Mouse0), escapeDown = device.IsKeyDown(KeyCode.Escape);
        if (mouseDown && !mouseWasDown) pressed = HitButton(pointer);
        int released = !mouseDown && mouseWasDown && pressed >= 0 && HitButton(pointer) == pressed ? pressed : -1;
        bool escaped = !escapeDown && escapeWasDown;
        mouseWasDown = mouseDown;
        escapeWasDown = escapeDown;
        if (released >= 0) Choose(released);
        else if (escaped) Choose(CancelChoice);
    }

    private int HitButton(Vector2 pointer)
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (ButtonRect(i).Contains(pointer)) return i;
        return -1;
    }

    internal void Build(List<Draw2D.Command> commands)
    {
        if (!IsOpen) return;
        commands.Add(new Draw2D.Command(Draw2D.Kind.Rect, new Rect(0, 0, Screen.Width, Screen.Height), new Color(0f, 0f, 0f, 0.55f), null, 0f, 1000, TextAlign.Left));
        var card = CardRect;
        commands.Add(new Draw2D.Command(Draw2D.Kind.Rect, card, new Color(0.96f, 0.96f, 0.97f), null, 0f, 1000, TextAlign.Left));
        commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(card.X, card.Y + 26f, card.Width, 30f), new Color(0.1f, 0.1f, 0.12f), Title, 30f, 1000, TextAlign.Center));
        for (int i = 0; i < lines.Length; i++)
            commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(card.X + 20f, card.Y + 78f + i * 28f, card.Width - 40f, 20f), new Color(0.3f, 0.32f, 0.36f), lines[i], 20f, 1000, TextAlign.Center));
        for (int i = 0; i < Buttons.Count; i++)
        {
            var r = ButtonRect(i);
            commands.Add(new Draw2D.Command(Draw2D.Kind.Rect, r, i == CancelChoice ? new Color(0.85f, 0.86f, 0.88f) : new Color(0.2f, 0.45f, 0.9f), null, 0f, 1000, TextAlign.Left));
            commands.Add(new Draw2D.Command(Draw2D.Kind.Text, new Rect(r.X, r.Y + 14f, r.Width, 22f), i == CancelChoice ? new Color(0.15f, 0.15f, 0.18f) : Color.White, Buttons[i], 22f, 1000, TextAlign.Center));
        }
    }
}
