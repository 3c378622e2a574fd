using Engine;

/// <summary>A character's attachment points for clothes and accessories, by skin slot.</summary>
public class StuffHelper : Behaviour
{
    public readonly Dictionary<SkinSlot, Transform> Points = new();

    /// <summary>The point of a slot, or the character's own transform when it has none.</summary>
    public Transform PointOf(SkinSlot slot) => Points.TryGetValue(slot, out var t) ? t : Transform;
}
