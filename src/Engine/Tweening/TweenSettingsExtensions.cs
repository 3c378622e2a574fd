namespace Engine.Tweening;

/// <summary>Chained settings of a tween; each returns the tween itself.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    public static T SetDelay<T>(this T t, float delay) where T : Tween { t.delay = MathF.Max(0f, delay); return t; }

    /// <summary>Loops in all (-1 endless) and how each one starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.parent is not null && loops < 0) throw new InvalidOperationException("An endless tween cannot be inside a sequence");
        t.loops = loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>Plays in unscaled time (on while the game is paused) when true.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.unscaled = ignoreTimeScale; return t; }

    public static T SetTarget<T>(this T t, object target) where T : Tween { t.target = target; return t; }

    public static T SetId<T>(this T t, object id) where T : Tween { t.id = id; return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart = a; return t; }

    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate = a; return t; }

    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete = a; return t; }

    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill = a; return t; }

    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete = a; return t; }
}
