namespace Corvel.Framework;

/// <summary>Draws a button of <see cref="ButtonWidth"/> in the data editor that calls the named method.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorButtonAttribute : Attribute
{
    public static float kDefaultButtonWidth = 150f;

    public readonly string MethodName;

    public float ButtonWidth = kDefaultButtonWidth;

    public InspectorButtonAttribute(string MethodName) => this.MethodName = MethodName;
}
