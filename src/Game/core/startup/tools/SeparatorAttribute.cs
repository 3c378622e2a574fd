namespace Corvel.Framework;

/// <summary>Draws a separator line, with an optional title, above the field in the data editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SeparatorAttribute : Attribute
{
    public readonly string title;

    public SeparatorAttribute() => title = "";

    public SeparatorAttribute(string title) => this.title = title;
}
