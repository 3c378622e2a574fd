using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>One box of the generated city's static geometry.</summary>
public struct CityBox
{
    public Vector3 Min;
    public Vector3 Max;
    public Color Color;
    public CityBoxKind Kind;

    /// <summary>The physics layer name of a solid box ("Terrain", "Building", "SimpleStaticObject").</summary>
    public string Layer;

    /// <summary>The object tag of a solid box ("Building", "Tree", "Terrain" or "Untagged").</summary>
    public string Tag;

    /// <summary>When above zero the side faces carry rows of windows every this many units.</summary>
    public float FloorHeight;

    public Color WindowColor;

    public CityBox(Vector3 min, Vector3 max, Color color, CityBoxKind kind, string layer, string tag)
    {
        Min = min;
        Max = max;
        Color = color;
        Kind = kind;
        Layer = layer;
        Tag = tag;
        FloorHeight = 0f;
        WindowColor = color;
    }

    public readonly Vector3 Centre => (Min + Max) * 0.5f;

    public readonly Vector3 Size => Max - Min;
}
