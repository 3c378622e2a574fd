/*
 * Pairs one kind of size rule with its number; both are set at construction, which stays internal
 * to the assembly.
 */
namespace Engine.Gui;

/// <summary>A size rule of a laid-out control.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight, ExpandWidth, ExpandHeight }

    internal Kind What { get; }
    internal float Value { get; }

    internal GUILayoutOption(Kind what, float value)
    {
        What = what;
        Value = value;
    }
}
