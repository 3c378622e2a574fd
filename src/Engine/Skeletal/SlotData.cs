using System.Numerics;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>A drawn part fixed to a bone: a shape of a size, placed and turned in the bone's space, with a setup colour.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public SlotShape Shape { get; set; } = SlotShape.Rect;
    public float Width { get; set; } = 10f;
    public float Height { get; set; } = 10f;

    /// <summary>Centre of the shape in the bone's space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Turn of the shape in the bone's space, degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Corner radius of <see cref="SlotShape.Rounded"/> shapes.</summary>
    public float Radius { get; set; } = 8f;

    public Color Color { get; set; } = Color.White;

    private Sprite? sprite;

    /// <summary>The procedural sprite the shape is drawn with (made once, so drawing allocates nothing).</summary>
    internal Sprite? Sprite => sprite ??= Shape switch
    {
        SlotShape.Ellipse => Sprite.CircleShape,
        SlotShape.Rounded => Sprite.Rounded(Radius, Name),
        _ => null,
    };
}
