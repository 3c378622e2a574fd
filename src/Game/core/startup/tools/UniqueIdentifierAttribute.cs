namespace Corvel.Framework;

/// <summary>Marks a field that holds a generated unique identifier.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UniqueIdentifierAttribute : Attribute
{
}
