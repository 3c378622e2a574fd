using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvel.Framework;

/// <summary>
/// JSON text of any of the game's values and back, in a form that names each value's type: plain values
/// as {"$content":…,"$type":…}, records and text-keyed dictionaries with "$type" as their last member,
/// other dictionaries, lists and arrays wrapped in "$content". Culture never changes the text.
/// </summary>
public static class TarsenSerializier
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        // Texts are kept readable (quotes as \", letters as themselves); the output never goes into HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
    private static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = 128 };

    /// <summary>Compact JSON of the value, taken as a plain object so the text names the value's own type.</summary>
    public static string JSONSerialize(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, writerOptions))
            TarsenWriter.Write(writer, value, typeof(object), 0);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Parses the text and rebuilds the value its type tag names.</summary>
    /// <exception cref="FormatException">Empty or malformed text, or a type tag the program does not own.</exception>
    public static object? JSONDeserialize(string? text)
    {
        return Parse(text, typeof(object), out var value) ? value : null;
    }

    /// <summary>
    /// Parses the text and fills a value of type T from it. Malformed text raises; a well-formed value
    /// that does not fit T yields whatever could be filled, possibly the default.
    /// </summary>
    /// <exception cref="FormatException">Empty or malformed text, or a type tag the program does not own.</exception>
    public static T? JSONDeserialize<T>(string? text)
    {
        return Parse(text, typeof(T), out var value) && value is T t ? t : default;
    }

    /// <summary>Lets a record or enumeration declared outside the game's assemblies be read back from its tag.</summary>
    public static void RegisterType(Type type) => SerializableTypes.Register(type);

    private static bool Parse(string? text, Type expected, out object? value)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException("Empty JSON text.");
        try
        {
            using var doc = JsonDocument.Parse(text, documentOptions);
            return TarsenReader.TryRead(doc.RootElement, expected, 0, out value);
        }
        catch (JsonException e)
        {
            throw new FormatException("Malformed JSON text: " + e.Message, e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or OverflowException
                                      or MissingMethodException or InvalidOperationException
                                      or System.Reflection.TargetInvocationException)
        {
            throw new FormatException("JSON text does not describe a value of the game: " + e.Message, e);
        }
    }
}
