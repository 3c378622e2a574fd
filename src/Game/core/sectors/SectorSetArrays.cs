namespace Game.GlobalComponent;

/// <summary>
/// Reusable arrays for the sector sets of the grid's changes, in two generations: the arrays given out for one change
/// are not written during the next, so whoever holds the sets of the last change still reads them while the
/// next is worked out and told. Arrays are kept per length and made up front for every length a change can need,
/// so the first visit of a part of the city allocates no more than a route travelled before.
/// </summary>
internal sealed class SectorSetArrays
{
    private readonly List<int[]>[] generations = { new(), new() };
    private readonly int[] used = new int[2];
    private int current;

    /// <summary>Arrays for up to <paramref name="setsPerChange"/> sets of each length from 1 to <paramref name="longestSet"/> in each generation.</summary>
    public SectorSetArrays(int longestSet = 0, int setsPerChange = 0)
    {
        foreach (var arrays in generations)
        {
            arrays.Capacity = longestSet * setsPerChange;
            for (int length = 1; length <= longestSet; length++)
                for (int k = 0; k < setsPerChange; k++) arrays.Add(new int[length]);
        }
    }

    /// <summary>Starts a change: the arrays of the change before the last one may be written again.</summary>
    public void NextChange()
    {
        current ^= 1;
        used[current] = 0;
    }

    /// <summary>An array of this change holding the list's sectors in order.</summary>
    public int[] Copy(List<int> sectors)
    {
        if (sectors.Count == 0) return Array.Empty<int>();
        var array = Take(sectors.Count);
        sectors.CopyTo(array);
        return array;
    }

    private int[] Take(int length)
    {
        var arrays = generations[current];
        int first = used[current];
        int found = -1;
        for (int i = first; i < arrays.Count; i++)
        {
            if (arrays[i].Length == length) { found = i; break; }
        }
        if (found < 0)
        {
            arrays.Add(new int[length]);
            found = arrays.Count - 1;
        }
        // The arrays in use this change are kept at the front, so the search only looks at free ones.
        (arrays[first], arrays[found]) = (arrays[found], arrays[first]);
        used[current] = first + 1;
        return arrays[first];
    }
}
