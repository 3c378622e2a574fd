using System.Numerics;

namespace Engine.Tweening;

/// <summary>Makes tweens of any value and kills them by tween, by target or all at once.</summary>
public static class Tweens
{
    /// <summary>The ease of every tween whose caller names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static Tweener<T> Start<T>(Tweener<T> t, object? target)
    {
        t.target = target;
        TweenRunner.Add(t);
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Start(new Tweener<float>(getter, setter, end, duration, Mathx.LerpUnclamped, static (a, b) => a + b), target);

    /// <summary>A whole-number tween: each step shows the eased value rounded to the nearest integer (halves to even).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration, object? target = null) =>
        Start(new Tweener<int>(getter, setter, end, duration, static (a, b, t) => (int)Math.Round(a + (double)(b - a) * t), static (a, b) => a + b), target);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Start(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b), target);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Start(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b), target);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Start(new Tweener<Color>(getter, setter, end, duration, static (a, b, t) => a + (b + a * -1f) * t), target);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Start(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t))), target);

    /// <summary>A float from a value to another, handed to a callback each step (for values with no getter).</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Runs a callback after a delay; a tween so it can be unscaled and killed.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        float v = 0f;
        var t = To(() => v, x => v = x, 1f, 0f);
        t.delay = MathF.Max(0f, delay);
        t.unscaled = ignoreTimeScale;
        t.onComplete = callback;
        return t;
    }

    public static Sequence Sequence(object? target = null)
    {
        var s = new Sequence { target = target };
        TweenRunner.Add(s);
        return s;
    }

    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, object? target = null)
    {
        var t = new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut) { target = target };
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>Kills every tween of a target (or with that id); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in TweenRunner.All())
        {
            if (!Equals(t.target, target) && !Equals(t.id, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween there is.</summary>
    public static int KillAll(bool complete = false)
    {
        var all = TweenRunner.All();
        foreach (var t in all) t.Kill(complete);
        return all.Count;
    }

    public static int CompleteAll()
    {
        var all = TweenRunner.All();
        foreach (var t in all) t.Complete();
        return all.Count;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in TweenRunner.All())
            if ((Equals(t.target, target) || Equals(t.id, target)) && t.IsPlaying) return true;
        return false;
    }

    /// <summary>The live tweens (for diagnostics).</summary>
    public static int ActiveCount => TweenRunner.All().Count;
}
