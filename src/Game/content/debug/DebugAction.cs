using Engine;

namespace Game.DebugTools;

/// <summary>
/// One entry of the debug panel: a button, and the key its owner answers once the panel has been opened.
/// </summary>
/// <param name="Binding">Its name in the key map's "Debug" group, so a developer can rebind it.</param>
/// <param name="Label">What the panel shows beside the key.</param>
/// <param name="Key">The key it answers, as built in.</param>
/// <param name="Run">What it does.</param>
public sealed record DebugAction(string Binding, string Label, KeyCode Key, Action Run)
{
    /// <summary>The key it answers, after the key map had its say.</summary>
    public KeyCode Key { get; internal set; } = Key;

    /// <summary>Whether its key went down this frame while the debug aids are on: the only way an aid's key may act.</summary>
    public bool Pressed => GameManager.ShowDebugs && Key != KeyCode.None && Input.GetKeyDown(Key);
}
