namespace Engine.Tweening;

/// <summary>A runtime's live tweens, and those started while the others were stepping (they join after the step).</summary>
internal sealed class TweenState
{
    public readonly List<Tween> Active = new();
    public readonly List<Tween> Added = new();
    public bool Stepping;
}
