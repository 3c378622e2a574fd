using Engine;

namespace Game.Tests;

/// <summary>Collects what is logged while it lives; the engine logs from worker threads too, hence the lock.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() => Debug.MessageLogged += OnLogged;

    /// <summary>How many lines of the level start with the text.</summary>
    public int Count(LogLevel level, string startsWith) =>
        Lines.Count(l => l.Level == level && l.Text.StartsWith(startsWith, StringComparison.Ordinal));

    public bool Has(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    public bool Any(string part) => Lines.Exists(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Debug.MessageLogged -= OnLogged;

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
            Lines.Add((level, text));
    }
}
