/*
 * Checks how a BaseListScriptable asset adds, indexes, counts and clears rows, with one list of
 * class rows and one of struct rows. Each test creates its own asset and works on that alone.
 */
using System.Numerics;
using Corvel.Framework;

namespace Game.Tests.Core.Data;

public class DataListTests
{
    public sealed class Row
    {
        public string name = "";
        public int value;
    }

    public sealed class RowList : BaseListScriptable<Row> { }

    public sealed class PointList : BaseListScriptable<Vector2> { }

    [Fact]
    public void RowsAreAddedInOrderAndClassRowsAreTheStoredObjects()
    {
        var list = DataAssets.Create<RowList>("rows");
        var first = new Row { name = "a", value = 1 };
        list.Add(first);
        list.Add(new Row { name = "b", value = 2 });

        Assert.Equal(2, list.Count);
        Assert.Same(first, list[0]);
        // A class row is handed out by reference, so this write must show up in the backing list
        // as well.
        list[1].value = 20;
        Assert.Equal(20, list.m_Details![1].value);

        list.Clear();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void ValueRowsComeBackByValue()
    {
        var list = DataAssets.Create<PointList>();
        list.Add(new Vector2(1, 2));
        Vector2 row = list[0];
        // Changes only the local copy: Vector2 is a struct, so the stored row keeps X = 1.
        row.X = 9;
        Assert.Equal(new Vector2(1, 2), list[0]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(100)]
    public void IndexOutsideTheRowsIsOutOfRange(int index)
    {
        // Two rows make 0 and 1 the valid indices, so 2 is the first one past the end.
        var list = DataAssets.Create<RowList>();
        list.Add(new Row());
        list.Add(new Row());
        Assert.Throws<ArgumentOutOfRangeException>(() => list[index]);
    }

    [Fact]
    public void AssetWithoutAListIgnoresAddAndFailsToCountOrIndex()
    {
        var list = DataAssets.Create<RowList>("broken");
        // With no backing list, Add and Clear must leave it null, while Count and the indexer
        // throw.
        list.m_Details = null;
        list.Add(new Row());
        list.Clear();
        Assert.Null(list.m_Details);
        var error = Assert.Throws<InvalidOperationException>(() => list.Count);
        Assert.Contains("broken", error.Message);
        Assert.Throws<InvalidOperationException>(() => list[0]);
    }
}
