namespace Engine.Tweening;

/// <summary>A tween of one value from its start (read when it first plays) to an end, through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start = default!;
    private T end;
    private bool fromSet;
    private bool relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.duration = MathF.Max(0f, duration);
        this.lerp = lerp;
        this.add = add;
    }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Plays from the given value to the current one instead.</summary>
    public Tweener<T> From(T value)
    {
        fromSet = true;
        start = value;
        return this;
    }

    /// <summary>The end is an offset from the start.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    public void ChangeEndValue(T value) => end = value;

    protected override void Startup()
    {
        if (fromSet)
        {
            // Plays from the given value toward what the target shows now.
            var now = getter();
            end = now;
            setter(start);
            return;
        }
        start = getter();
        if (relative && add is not null) end = add(start, end);
    }

    protected override void ApplyPosition(float position, int loopIndex, bool backwards)
    {
        float f = duration <= 0f ? 1f : position / duration;
        if (backwards) f = 1f - f;
        float e = EaseCurves.Evaluate(ease, f);
        var from = start;
        var to = end;
        if (loopType == LoopType.Incremental && add is not null && loopIndex > 0)
        {
            // Each loop starts where the previous ended: shift both ends by the change so far.
            var change = Diff(end, start);
            for (int i = 0; i < loopIndex; i++) { from = add(from, change); to = add(to, change); }
        }
        setter(lerp(from, to, e));
    }

    private static T Diff(T a, T b) => a switch
    {
        float fa when b is float fb => (T)(object)(fa - fb),
        System.Numerics.Vector2 va when b is System.Numerics.Vector2 vb => (T)(object)(va - vb),
        System.Numerics.Vector3 va when b is System.Numerics.Vector3 vb => (T)(object)(va - vb),
        int ia when b is int ib => (T)(object)(ia - ib),
        _ => a,
    };
}
