namespace Game.Character;

/// <summary>Orders hits nearest first.</summary>
public sealed class ViewHitComparer : IComparer<ViewHit>
{
    public static readonly ViewHitComparer Instance = new();

    public int Compare(ViewHit a, ViewHit b) => a.distance.CompareTo(b.distance);
}
