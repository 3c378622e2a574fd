namespace Game.Character;

/// <summary>Orders hits nearest first.</summary>
public sealed class ViewHitComparer : IComparer<ViewHit>
{
    public static readonly ViewHitComparer Instance = new();

    // The sorts taking a comparer object wrap it in a fresh delegate on every call; the camera sorts
    // its hits every frame, so it sorts spans with this one cached delegate instead.
    private static readonly Comparison<ViewHit> nearestFirst = static (a, b) => a.distance.CompareTo(b.distance);

    public int Compare(ViewHit a, ViewHit b) => a.distance.CompareTo(b.distance);

    /// <summary>Sorts the hits nearest first without allocating.</summary>
    public static void Sort(Span<ViewHit> hits) => hits.Sort(nearestFirst);
}
