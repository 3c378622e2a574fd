using System.Collections;
using Engine;

/// <summary>Routines that run an action later, and a range test.</summary>
public static class Utilss
{
    private static readonly WaitForSeconds oneSecond = new(1f);

    public static IEnumerator delayCoroutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    public static IEnumerator delayCoroutineOneSecond(Action action)
    {
        yield return oneSecond;
        action();
    }

    public static IEnumerator delayCoroutineRealtime(Action action, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        action();
    }

    /// <summary>Runs <paramref name="action"/> at the end of the current frame, after drawing.</summary>
    public static IEnumerator endFrameCoroutine(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    /// <summary>True when <paramref name="param"/> lies between the bounds (included), in either order.</summary>
    public static bool isBeetween(float param, float a, float b)
    {
        float low = Math.Min(a, b);
        float high = Math.Max(a, b);
        return param >= low && param <= high;
    }
}
