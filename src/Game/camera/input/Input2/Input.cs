using System.Numerics;
using System.Runtime.CompilerServices;

namespace Game.Character.Input2;

/// <summary>One entry of the input array: the last value written and whether it is fresh.</summary>
/// <remarks>
/// The presets write every frame, so the kinds the array carries (2D vectors, floats, bools and 3D
/// points) are kept unboxed and read back unboxed; <see cref="Value"/> boxes only when someone asks
/// for the value as an object, and hands out the same box until the next write.
/// </remarks>
public class Input
{
    /// <summary>Written since the array was last marked stale.</summary>
    public bool Valid;

    /// <summary>The entry's type, equal to its index in the array.</summary>
    public InputType Type;

    /// <summary>Preset writes are taken only while this is true.</summary>
    public bool Enabled = true;

    private enum Kind : byte { None, Vector2, Float, Bool, Vector3, Other }

    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private Kind kind;
    private Vector3 vector;
    private float number;
    private bool flag;
    private object? box;

    /// <summary>The last value written (a 2D vector, float, bool or 3D point), or null before the first write.</summary>
    public object? Value
    {
        get
        {
            if (box != null || kind is Kind.None or Kind.Other) return box;
            box = kind switch
            {
                Kind.Vector2 => new Vector2(vector.X, vector.Y),
                Kind.Float => number,
                Kind.Bool => flag ? BoxedTrue : BoxedFalse,
                _ => vector,
            };
            return box;
        }
        set
        {
            switch (value)
            {
                case null: kind = Kind.None; break;
                case Vector2 v: vector = new Vector3(v, 0f); kind = Kind.Vector2; break;
                case float f: number = f; kind = Kind.Float; break;
                case bool b: flag = b; kind = Kind.Bool; break;
                case Vector3 p: vector = p; kind = Kind.Vector3; break;
                default: kind = Kind.Other; break;
            }
            // A caller's own box is the one read back, as a plain field would give it.
            box = value;
        }
    }

    /// <summary>Whether any value has been written (a null write clears it).</summary>
    public bool HasValue => kind != Kind.None;

    /// <summary>Writes a value; the array's own kinds are stored without boxing.</summary>
    public void Set<T>(T value)
    {
        if (typeof(T) == typeof(Vector2)) { vector = new Vector3(Unsafe.As<T, Vector2>(ref value), 0f); kind = Kind.Vector2; box = null; }
        else if (typeof(T) == typeof(float)) { number = Unsafe.As<T, float>(ref value); kind = Kind.Float; box = null; }
        else if (typeof(T) == typeof(bool)) { flag = Unsafe.As<T, bool>(ref value); kind = Kind.Bool; box = null; }
        else if (typeof(T) == typeof(Vector3)) { vector = Unsafe.As<T, Vector3>(ref value); kind = Kind.Vector3; box = null; }
        else Value = value;
    }

    /// <summary>
    /// The value as <typeparamref name="T"/>, unboxed when it is one of the array's own kinds; any other
    /// pairing goes through the boxed value and casts as a plain object would (a wrong type is an invalid cast).
    /// </summary>
    public T Read<T>()
    {
        if (typeof(T) == typeof(Vector2) && kind == Kind.Vector2) { var v = new Vector2(vector.X, vector.Y); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(float) && kind == Kind.Float) return Unsafe.As<float, T>(ref number);
        if (typeof(T) == typeof(bool) && kind == Kind.Bool) return Unsafe.As<bool, T>(ref flag);
        if (typeof(T) == typeof(Vector3) && kind == Kind.Vector3) return Unsafe.As<Vector3, T>(ref vector);
        return (T)Value!;
    }

    /// <summary>
    /// The value when it is a <typeparamref name="T"/>, as <c>Value is T</c> would answer, without boxing
    /// the array's own kinds: read every frame, the box would be new after every write.
    /// </summary>
    public bool TryRead<T>(out T value)
    {
        if (typeof(T) == typeof(Vector2) || typeof(T) == typeof(float) || typeof(T) == typeof(bool) || typeof(T) == typeof(Vector3))
        {
            bool own = kind switch
            {
                Kind.Vector2 => typeof(T) == typeof(Vector2),
                Kind.Float => typeof(T) == typeof(float),
                Kind.Bool => typeof(T) == typeof(bool),
                Kind.Vector3 => typeof(T) == typeof(Vector3),
                _ => false,
            };
            if (own)
            {
                value = Read<T>();
                return true;
            }
            if (kind != Kind.Other)
            {
                value = default!;
                return false;
            }
        }
        if (Value is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }
}
