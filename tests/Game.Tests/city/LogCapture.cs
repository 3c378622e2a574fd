/*
 * Listens to Debug.MessageLogged from construction until Dispose, so wrap the code under test in a
 * using block.
 */
using Engine;

namespace Game.Tests.City;

/// <summary>Collects the log while a test runs.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Messages = new();

    public LogCapture() => Debug.MessageLogged += OnMessage;

    private void OnMessage(LogLevel level, string text)
    {
        // The lock keeps the list whole if messages are logged from several threads.
        lock (Messages) Messages.Add((level, text));
    }

    public int Count(LogLevel level, string startsWith) =>
        Messages.Count(m => m.Level == level && m.Text.StartsWith(startsWith, StringComparison.Ordinal));

    public void Dispose() => Debug.MessageLogged -= OnMessage;
}
