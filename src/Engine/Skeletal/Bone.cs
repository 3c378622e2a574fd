using System.Numerics;

namespace Engine.Skeletal;

/// <summary>A bone's live pose: local values written by animations, and the world placement worked out from them.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    // World transform of the skeleton's space: x' = A x + B y + WorldX, y' = C x + D y + WorldY.
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>The bone's turn in skeleton space, degrees counter-clockwise.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * Mathx.Rad2Deg;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Works out the world placement; the parent's must be current.</summary>
    internal void UpdateWorldTransform()
    {
        float r = Rotation * Mathx.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is null)
        {
            A = la; B = lb; C = lc; D = ld;
            WorldX = X; WorldY = Y;
            return;
        }
        var p = Parent;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);
}
