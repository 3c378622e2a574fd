namespace Engine.Animation;

/// <summary>A named value of a controller that transitions test and code sets.</summary>
public sealed class AnimatorControllerParameter
{
    public string Name { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
    public int NameHash { get; }

    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }
}
