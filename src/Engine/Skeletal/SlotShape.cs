namespace Engine.Skeletal;

/// <summary>What a slot draws: rigs carry no art, so every part is a primitive shape.</summary>
public enum SlotShape
{
    /// <summary>Nothing drawn (a slot kept only for its colour or as a placeholder).</summary>
    None,
    Rect,
    Rounded,
    Ellipse,
    /// <summary>A wedge pointing along the slot's +x, its base on the left edge.</summary>
    Triangle,
}
