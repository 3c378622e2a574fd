using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Networking;
using Engine.Tweening;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>
/// Shared helpers: weighted and percentage rolls, cached waits, timer texts, list shuffling,
/// time arithmetic, a typewriter text, texture copies and downloads, and transform walks. Main thread only; nothing here is locked.
/// </summary>
public static class Helper
{
    // Drives Shuffle only; every other roll goes through the engine's global random source.
    private static readonly Random rng = new();
    private static readonly Dictionary<float, WaitForSeconds> dicWait = new();
    private static readonly Dictionary<float, WaitForSecondsRealtime> dicWaitRealTime = new();
    private static readonly LinkedList<int> stack = new();

    // ---- random ----

    /// <summary>
    /// Weighted pick over (value = X, weight = Y) pairs. A roll landing exactly on a running
    /// total goes to the later entry; when no running total exceeds the roll (roll equal to the
    /// total, or all weights 0) the first entry wins. The picked value is truncated toward zero.
    /// </summary>
    public static int RandomSystem(IReadOnlyList<Vector2> lstRate)
    {
        ArgumentNullException.ThrowIfNull(lstRate);
        if (lstRate.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(lstRate), "The weighted pick needs at least one entry.");

        // Running totals live in a copy so the caller's pairs stay as they were.
        var totals = new float[lstRate.Count];
        totals[0] = lstRate[0].Y;
        for (int i = 1; i < totals.Length; i++)
            totals[i] = lstRate[i].Y + totals[i - 1];

        float roll = Rand.Range(0f, totals[^1]);
        int picked = 0;
        for (int i = 0; i < totals.Length; i++)
        {
            if (totals[i] > roll)
            {
                picked = i;
                break;
            }
        }
        return (int)lstRate[picked].X;
    }

    /// <summary>True when a roll in 0..99 is at most <paramref name="rate"/> (so 0 still wins once in a hundred).</summary>
    public static bool RandomResult_100Percent(int rate) => Rand.Range(0, 100) <= rate;

    /// <summary>True when a roll in 0..999 is at most <paramref name="rate"/>.</summary>
    public static bool RandomResult_1000(int rate) => Rand.Range(0, 1000) <= rate;

    /// <summary>A uniformly random direction in the plane times a distance between the radii (both included).</summary>
    public static Vector2 GetRandomPos(float innerRadius, float outerRadius)
    {
        float angle = Rand.Range(0f, MathF.PI * 2f);
        float distance = Rand.Range(innerRadius, outerRadius);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
    }

    /// <summary>A uniformly random direction in space times a distance between the radii (both included).</summary>
    public static Vector3 GetRandomPos3D(float innerRadius, float outerRadius)
    {
        Vector3 direction = Rand.OnUnitSphere;
        float distance = Rand.Range(innerRadius, outerRadius);
        return direction * distance;
    }

    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    // ---- waits ----

    /// <summary>One shared scaled-time wait per exact duration, so routines waiting a fixed time allocate nothing.</summary>
    public static WaitForSeconds Wait(float time)
    {
        if (!dicWait.TryGetValue(time, out var wait))
        {
            wait = new WaitForSeconds(time);
            dicWait[time] = wait;
        }
        return wait;
    }

    /// <summary>The real-time counterpart of <see cref="Wait"/>: not slowed or stopped by the time scale.</summary>
    public static WaitForSecondsRealtime WaitRealTime(float time)
    {
        if (!dicWaitRealTime.TryGetValue(time, out var wait))
        {
            wait = new WaitForSecondsRealtime(time);
            dicWaitRealTime[time] = wait;
        }
        return wait;
    }

    // ---- texts and times ----

    public static string FormatTimer(int secs)
    {
        SplitClock(secs, out int h, out int m, out int s);
        return h != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }

    public static string FormatTimerChar(int secs)
    {
        SplitClock(secs, out int h, out int m, out int s);
        return h != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}h{1:00}m{2:00}s", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}m{1:00}s", m, s);
    }

    public static string FormatTimerChar_ToMinutes(int secs)
    {
        SplitClock(secs, out int h, out int m, out _);
        return h != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}h{1:00}m", h, m)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}m", m);
    }

    private static void SplitClock(int secs, out int h, out int m, out int s)
    {
        h = secs / 3600;
        m = secs % 3600 / 60;
        s = secs % 3600 % 60;
    }

    /// <summary>Whole seconds from <paramref name="preTime"/> to <paramref name="curTime"/>.</summary>
    public static int GetSecondFromTime(DateTime preTime, DateTime curTime) => GetSecondFromTimeSpan(curTime - preTime);

    public static int GetSecondFromTimeSpan(TimeSpan timeSpan) =>
        timeSpan.Days * 86400 + timeSpan.Hours * 3600 + timeSpan.Minutes * 60 + timeSpan.Seconds;

    public static TimeSpan GetTimeSpanFromSecond(int second) =>
        new(second / 86400, second % 86400 / 3600, second % 3600 / 60, second % 60);

    /// <summary>Seconds left until midnight (86400 at exactly midnight).</summary>
    public static int GetTheRestOfTheDay(DateTime curTime) =>
        86400 - curTime.Hour * 3600 - curTime.Minute * 60 - curTime.Second;

    /// <summary>The weekday (0..6) of day 1, given that day <paramref name="currentDay"/> (from 1) falls on <paramref name="currentDayInWeek"/>.</summary>
    public static int GetStartDayInWeek(int currentDay, int currentDayInWeek)
    {
        int day = currentDayInWeek;
        for (int i = currentDay; i > 1; i--)
        {
            day--;
            if (day < 0) day = 6;
        }
        return day;
    }

    /// <summary>Replaces every character other than an ASCII letter, ASCII digit or '-' by '-', keeping the length.</summary>
    public static string RemoveSpecialCharacter(string myString)
    {
        return string.Create(myString.Length, myString, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                span[i] = char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '-';
            }
        });
    }

    /// <summary>
    /// Base-100 digits of <paramref name="number"/>, most significant first, in one shared list:
    /// the next call overwrites what this one returned.
    /// </summary>
    public static LinkedList<int> SplitNumber2(int number)
    {
        stack.Clear();
        while (number > 0)
        {
            stack.AddFirst(number % 100);
            number /= 100;
        }
        return stack;
    }

    public static void GemDetail(int gem, out int type, out int status, out int right, out int bottom)
    {
        type = gem / 1000;
        status = gem / 100 % 10;
        right = gem / 10 % 10;
        bottom = gem % 10;
    }

    /// <summary>
    /// Types <paramref name="context"/> into <paramref name="label"/>: the text empties, then shows one more
    /// character every <paramref name="speed"/> seconds (eased like any tween) until it is whole. Null,
    /// with the label untouched, when there is no label or nothing to type.
    /// </summary>
    public static Tweener<int>? DoText(Text? label, string? context, float speed, bool ignoreTimeScale)
    {
        if (label == null || string.IsNullOrEmpty(context))
            return null;
        label.Value = "";
        int index = 0;
        var tween = Tweens.To(() => index, value =>
        {
            index = Math.Clamp(value, 0, context.Length);
            label.Value = context[..index];
        }, context.Length, context.Length * speed, label);
        tween.SetUpdate(ignoreTimeScale);
        return tween;
    }

    // ---- textures ----

    /// <summary>
    /// A readable copy of any texture (a render texture included), made through a temporary render
    /// target. The render target active before the call is active again afterwards.
    /// </summary>
    public static Texture2D GetTextureReadable(Texture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        RenderTexture? previous = RenderTexture.Active;
        RenderTexture renderTex = RenderTexture.GetTemporary(source.Width, source.Height, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Linear);
        try
        {
            Graphics.Blit(source, renderTex);
            RenderTexture.Active = renderTex;
            var readable = new Texture2D(source.Width, source.Height);
            readable.ReadPixels(new Rect(0, 0, renderTex.Width, renderTex.Height), 0, 0);
            readable.Apply();
            return readable;
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(renderTex);
        }
    }

    /// <summary>A blank 8-bit RGBA texture without mipmaps, of the same size; the pixels are not copied.</summary>
    public static Texture2D ToTexture2D(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Texture2D(texture.Width, texture.Height, TextureFormat.RGBA32, false);
    }

    /// <summary>
    /// The image at <paramref name="url"/>, or null when it cannot be had (the reason goes to the log
    /// with the address). Looks at the download every 33 ms until it is done.
    /// </summary>
    public static async Task<Texture2D?> LoadTextureFromWeb(string url)
    {
        using var request = TextureRequest.Get(url);
        request.SendWebRequest();
        while (!request.IsDone)
            await Task.Delay(33); // resumes on the main thread in the game: the texture is made there
        if (request.Result != WebRequestResult.Success)
        {
            Debug.Log($"{request.Error}, URL:{url}");
            return null;
        }
        return request.Texture;
    }

    // ---- scene objects ----

    /// <summary>The rotation that looks from A toward B with world up.</summary>
    public static Quaternion GetQuaternionFromDirection(Vector3 positionA, Vector3 positionB) =>
        Mathx.LookRotation(positionB - positionA, Vector3.UnitY);

    /// <summary>Every descendant of <paramref name="parent"/>, depth first, each node before its children.</summary>
    public static List<Transform> GetAllTransforms(Transform? parent)
    {
        var list = new List<Transform>();
        if (parent != null)
            BuildTransformList(list, parent);
        return list;
    }

    public static void BuildTransformList(ICollection<Transform> transforms, Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            transforms.Add(child);
            BuildTransformList(transforms, child);
        }
    }

    /// <summary>Kept for callers that clear the console between runs; the game's log is never wiped.</summary>
    public static void ClearLog()
    {
    }
}
