namespace Corvel.Framework;

/// <summary>Marks a text field that names a scene.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneAttribute : Attribute
{
}
