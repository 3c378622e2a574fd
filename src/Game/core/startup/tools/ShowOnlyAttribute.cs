namespace Corvel.Framework;

/// <summary>Shows the field read-only in the data editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowOnlyAttribute : Attribute
{
}
