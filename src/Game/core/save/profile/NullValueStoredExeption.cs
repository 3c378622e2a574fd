namespace Corvel.Framework;

/// <summary>Raised by <see cref="BaseProfile.GetValue{T}"/> when a key holds no usable value.</summary>
public class NullValueStoredExeption : Exception
{
}
