/*
 * Records every message the engine logs between construction and disposal, so a test can search
 * the text afterwards. Hold it in a using: the static event keeps calling the handler until
 * Dispose unsubscribes it.
 */
using Engine;

namespace Game.Tests.save;

/// <summary>Collects what is logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() => Debug.MessageLogged += OnLogged;

    public bool Has(LogLevel level, string part) => Lines.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    public bool Any(string part) => Lines.Exists(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Debug.MessageLogged -= OnLogged;

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
            Lines.Add((level, text));
    }
}
