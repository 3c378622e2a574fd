namespace Engine.UI;

/// <summary>
/// The ordered drawing of one frame's UI, rebuilt before drawing. The backend draws <see cref="Ui"/>
/// after the 3D pass and <see cref="Gui"/> (the immediate-mode GUI) after it.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();

    /// <summary>The retained UI of the frame.</summary>
    public static UiDrawList Ui { get; } = new();

    /// <summary>The immediate-mode GUI of the frame.</summary>
    public static UiDrawList Gui { get; } = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public UiDrawCommand this[int index] => commands[index];

    public void Clear() => commands.Clear();

    public void Add(in UiDrawCommand c) => commands.Add(c);

    /// <summary>Every text run's characters joined, for tests and diagnostics.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in commands)
            if (c.Kind == UiDrawKind.Text && c.Text is not null) yield return c.Text;
    }
}
