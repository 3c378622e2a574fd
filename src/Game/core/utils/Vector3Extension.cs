/*
 * Compares distances in squared form, which avoids a square root, and rounds vectors one component
 * at a time. The Round overloads without a mode pass ToEven to the fuller ones, which all end in
 * RoundComponent.
 */
using System.Numerics;

/// <summary>Small comparisons and rounding on vectors.</summary>
public static class Vector3Extension
{
    /// <summary>True when the squared distance is at most <paramref name="epsilon"/> (the epsilon is a squared length).</summary>
    public static bool Compare(this Vector3 v1, Vector3 v2, float epsilon) => Vector3.DistanceSquared(v1, v2) <= epsilon;

    /// <summary>
    /// Y counts too, so this tests a sphere, edge included: an offset of (3, 4, 0) with radius 5
    /// gives 25 &lt;= 25, true.
    /// </summary>
    public static bool InsideCircle(this Vector3 v, Vector3 center, float radius) =>
        Vector3.DistanceSquared(v, center) <= radius * radius;

    public static Vector3 Round(this Vector3 vector, int digit) => vector.Round(digit, MidpointRounding.ToEven);

    public static Vector3 Round(this Vector3 vector, int digit, MidpointRounding rounding) =>
        new(RoundComponent(vector.X, digit, rounding), RoundComponent(vector.Y, digit, rounding), RoundComponent(vector.Z, digit, rounding));

    public static Vector2 Round(this Vector2 vector, int digit) => vector.Round(digit, MidpointRounding.ToEven);

    public static Vector2 Round(this Vector2 vector, int digit, MidpointRounding rounding) =>
        new(RoundComponent(vector.X, digit, rounding), RoundComponent(vector.Y, digit, rounding));

    /// <summary>
    /// Math.Round accepts 0 to 15 digits and throws outside that. At two digits 0.125 becomes 0.12
    /// with ToEven, 0.13 with AwayFromZero.
    /// </summary>
    private static float RoundComponent(float value, int digit, MidpointRounding rounding) =>
        (float)Math.Round((double)value, digit, rounding);
}
