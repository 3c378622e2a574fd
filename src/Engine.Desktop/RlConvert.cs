using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The world is left-handed (z forward); the GPU side is right-handed. Mirroring z on the way in
/// keeps +x on the right of the screen, so the world shows as it is, not mirrored.
/// </summary>
internal static class RlConvert
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>An engine (row-vector) matrix as the GPU library expects it, with the mirror applied.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * FlipZ);
}
