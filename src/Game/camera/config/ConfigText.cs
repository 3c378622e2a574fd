using Corvel.Framework;

namespace Game.Character;

/// <summary>
/// The configuration text is the game's general value encoding: the serializer resolves type
/// tags only against the program's own allow-list, so a file cannot choose what gets built.
/// </summary>
internal static class ConfigText
{
    public static string Encode(object value) => TarsenSerializier.JSONSerialize(value);

    public static object? Decode(string text) => TarsenSerializier.JSONDeserialize(text);
}
