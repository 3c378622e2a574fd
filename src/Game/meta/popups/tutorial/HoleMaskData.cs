using System.Numerics;
using Engine;

/// <summary>The hole-in-the-dimming part of a tutorial step: where, how large, which shape, how fast it closes in.</summary>
public class HoleMaskData
{
    public Vector2 position;
    public Vector2 scale;
    public HoleMaskType holeMaskType;
    public float duration;
    public Transform? point;

    public HoleMaskData(float x, float y, float scaleX, float scaleY, HoleMaskType type, float duration)
    {
        position = new Vector2(x, y);
        scale = new Vector2(scaleX, scaleY);
        holeMaskType = type;
        this.duration = duration;
    }

    public HoleMaskData(Transform point, float scaleX, float scaleY, HoleMaskType type, float duration)
    {
        this.point = point;
        scale = new Vector2(scaleX, scaleY);
        holeMaskType = type;
        this.duration = duration;
    }

    /// <summary>Follows the point when there is one, else the stored place.</summary>
    public Vector2 Position
    {
        get => point is not null ? new Vector2(point.Position.X, point.Position.Y) : position;
        set => position = value;
    }
}
