namespace Engine;

/// <summary>A named factory of a hierarchy; instantiating runs the build and holds activation until the whole copy exists.</summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> build;

    public string Name { get; }

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal SceneObject Build()
    {
        var so = build();
        if (so.Name == "New Object") so.Name = Name;
        return so;
    }

    public override string ToString() => Name;
}
