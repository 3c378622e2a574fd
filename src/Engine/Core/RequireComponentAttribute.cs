namespace Engine;

/// <summary>Adding a component marked with this attribute first adds the components it needs.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public Type[] Types { get; }

    public RequireComponentAttribute(params Type[] types) => Types = types;

    internal static void AddRequired(SceneObject so, Type type)
    {
        foreach (RequireComponentAttribute a in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var t in a.Types)
                if (so.GetComponent(t) is null && t != typeof(Transform)) so.AddComponent(t);
    }
}
