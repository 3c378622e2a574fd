using System.Collections;
using Engine;

namespace Corvel.Framework;

/// <summary>
/// A value animated from 0 to 1 over a duration as a routine, eased, in scaled or unscaled time. The
/// popups run their animations with it; stopping the routine kills the animation where it stands.
/// </summary>
public static class TweenRoutine
{
    public static IEnumerator Run(float duration, Ease ease, bool unscaled, Action<float> apply, Action? onComplete = null, float delay = 0f)
    {
        if (delay > 0f)
            yield return unscaled ? Helper.WaitRealTime(delay) : Helper.Wait(delay);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            apply(Easing.Evaluate(ease, elapsed / duration));
            yield return null;
            elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        apply(Easing.Evaluate(ease, 1f));
        onComplete?.Invoke();
    }
}
