/*
 * Turns one or two parameter values into a weight for each child clip. In 1D, Weights splits
 * between the two neighbours found through the sorted indices that Order caches; in 2D it shares
 * by inverse squared distance. Results follow the order of Children, not of thresholds.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>Blends clips by one or two float parameters; its length is the weighted length of its clips.</summary>
public sealed class BlendTree : Motion
{
    public BlendTreeType BlendType { get; set; } = BlendTreeType.Simple1D;

    public string BlendParameter { get; set; } = "";

    public string BlendParameterY { get; set; } = "";

    public List<ChildMotion> Children { get; } = new();

    public BlendTree(string name) => Name = name;

    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        Children.Add(new ChildMotion(clip, threshold));
        return this;
    }

    public BlendTree AddChild(AnimationClip clip, Vector2 position)
    {
        Children.Add(new ChildMotion(clip, 0f, position));
        return this;
    }

    /// <summary>
    /// Plain mean, whatever the parameters: clips of 1 s and 3 s give 2 s.
    /// </summary>
    public override float AverageDuration => Children.Count == 0 ? 0f : Children.Average(c => c.Clip.Length);

    public override bool IsLooping => Children.Any(c => c.Clip.Loop);

    private int[] order = Array.Empty<int>();
    private float[] orderKeys = Array.Empty<float>();

    /// <summary>Children by threshold, worked out again only when the children change.</summary>
    private int[] Order()
    {
        int n = Children.Count;
        bool same = order.Length == n;
        // Compares the threshold values themselves, so replacing a child in the list with a
        // different threshold also triggers a new sort.
        for (int i = 0; same && i < n; i++) same = orderKeys[i] == Children[i].Threshold;
        if (same) return order;
        order = Enumerable.Range(0, n).OrderBy(i => Children[i].Threshold).ToArray();
        orderKeys = Children.Select(c => c.Threshold).ToArray();
        return order;
    }

    /// <summary>Weights of the children (summing to 1) for parameter values.</summary>
    public void Weights(float x, float y, Span<float> into)
    {
        // The span needs room for every child; with no children it is left all zero.
        into.Clear();
        int n = Children.Count;
        if (n == 0) return;
        if (BlendType == BlendTreeType.Simple1D)
        {
            var order = Order();
            if (x <= Children[order[0]].Threshold) { into[order[0]] = 1f; return; }
            if (x >= Children[order[^1]].Threshold) { into[order[^1]] = 1f; return; }
            for (int k = 0; k < n - 1; k++)
            {
                float a = Children[order[k]].Threshold, b = Children[order[k + 1]].Threshold;
                if (x < a || x > b) continue;
                // With thresholds 0, 2 and 6, x = 3 gives t = 0.25, so the middle child gets 0.75
                // and the last 0.25.
                float t = b > a ? (x - a) / (b - a) : 0f;
                into[order[k]] = 1f - t;
                into[order[k + 1]] = t;
                return;
            }
            return;
        }
        var p = new Vector2(x, y);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(p, Children[i].Position);
            if (d < 1e-8f)
            {
                // On top of a child the inverse would blow up, so it takes all the weight; earlier
                // children already hold raw values, hence the second clear.
                into.Clear();
                into[i] = 1f;
                return;
            }
            into[i] = 1f / d;
            sum += into[i];
        }
        // Scales the sum to 1: squared distances 1 and 4 give 1 and 0.25, then 0.8 and 0.2.
        for (int i = 0; i < n; i++) into[i] /= sum;
    }
}
