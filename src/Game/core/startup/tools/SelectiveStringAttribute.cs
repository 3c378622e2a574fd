namespace Corvel.Framework;

/// <summary>Marks a text field whose value is chosen from the list of the named tags container.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SelectiveStringAttribute : Attribute
{
    public SelectiveStringAttribute(string tagsContainerName) => ValidTagsContainerName = tagsContainerName;

    public string ValidTagsContainerName { get; }
}
