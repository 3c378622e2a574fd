/*
 * Fixes the numeric edges of the vector helpers and the behaviour of the read-only dictionary
 * wrapper. The vector tests use values at or next to a limit, where a change of comparison or
 * rounding mode would show. The dictionary test keeps hold of the inner dictionary, to show that
 * reads pass through and that refused changes leave its entry count alone.
 */
using System.Numerics;
using Corvel.Framework;

namespace Game.Tests.Core.Utils;

public class ValueHelperTests
{
    [Theory]
    [InlineData(0.9f, 0.99f, true)]   // distance 0.9, squared 0.81: within an epsilon of 0.99
    [InlineData(0.9f, 0.85f, true)]
    [InlineData(0.9f, 0.8f, false)]   // the epsilon is a squared length, not a distance
    [InlineData(0f, 0f, true)]
    public void CompareUsesSquaredDistance(float offset, float epsilon, bool expected)
    {
        Assert.Equal(expected, Vector3.Zero.Compare(new Vector3(offset, 0, 0), epsilon));
    }

    /// <summary>
    /// The boundary belongs to the circle: (3, 4, 0) has length exactly 5. Adding z = 1 makes it
    /// √26, about 5.1, so the shape is really a sphere.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 5f, true)]
    [InlineData(3f, 4f, 1f, 5f, false)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    public void InsideCircleCountsAllThreeAxes(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, new Vector3(x, y, z).InsideCircle(Vector3.Zero, radius));
    }

    [Fact]
    public void RoundingHalvesToEvenUnlessToldOtherwise()
    {
        // 0.125 is an exact half in binary and goes to the even 0.12. The float nearest to -1.565
        // lies slightly beyond the half, so it goes to -1.57.
        Assert.Equal(new Vector3(0.12f, 2.5f, -1.57f), new Vector3(0.125f, 2.5f, -1.565f).Round(2));
        Assert.Equal(new Vector3(2f, 4f, -2f), new Vector3(2.5f, 3.5f, -2.5f).Round(0));
        Assert.Equal(new Vector3(3f, 4f, -3f), new Vector3(2.5f, 3.5f, -2.5f).Round(0, MidpointRounding.AwayFromZero));
        // 0.25 and 0.75 are both exact halves at one decimal: to even they give 0.2 and 0.8, away
        // from zero 0.3 and 0.8.
        Assert.Equal(new Vector2(0.2f, 0.8f), new Vector2(0.25f, 0.75f).Round(1));
        Assert.Equal(new Vector2(0.3f, 0.8f), new Vector2(0.25f, 0.75f).Round(1, MidpointRounding.AwayFromZero));
    }

    [Fact]
    public void ReadOnlyDictionaryReadsThroughAndRefusesEveryChange()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        inner["b"] = 2; // shared, not copied

        Assert.Equal(2, view.Count);
        Assert.Equal(2, view["b"]);
        Assert.True(view.ContainsKey("a"));
        Assert.True(view.TryGetValue("a", out int a) && a == 1);
        Assert.Contains(new KeyValuePair<string, int>("b", 2), view);
        Assert.True(view.IsReadOnly);
        // Sorted first, because a dictionary promises no order for its keys.
        Assert.Equal(new[] { "a", "b" }, view.Keys.Order());
        var copy = new KeyValuePair<string, int>[2];
        view.CopyTo(copy, 0);
        Assert.Equal(3, copy.Sum(p => p.Value));

        // Wrapped in lambdas so that each change runs inside Assert.Throws. Both forms of Add and
        // Remove are listed, since the pair versions are separate methods that must refuse as
        // well.
        var changes = new Action[]
        {
            () => view.Add("c", 3),
            () => view.Add(new KeyValuePair<string, int>("c", 3)),
            () => view["a"] = 5,
            () => view.Remove("a"),
            () => view.Remove(new KeyValuePair<string, int>("a", 1)),
            () => view.Clear(),
        };
        foreach (var change in changes)
            Assert.Equal("This dictionary is read-only", Assert.Throws<NotSupportedException>(change).Message);
        Assert.Equal(2, inner.Count);
    }
}
