using System.Text.Json;
using Engine;

namespace Game.DebugTools;

/// <summary>
/// The "Debug" group of the key map: binding name to key. Read apart from the player's controls, which
/// the virtual input layer owns; a bad entry is named and keeps its built-in key.
/// </summary>
public static class DebugKeys
{
    public const string ResourcePath = "Config/KeyMap";
    public const string Group = "Debug";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The rebound keys of the key map resource, empty when it has none or cannot be read.</summary>
    public static Dictionary<string, KeyCode> Load() => Parse(Resources.TryLoadText(ResourcePath), ResourcePath);

    /// <summary>Reads the group from a key map text; what is not a known key name is reported and left out.</summary>
    public static Dictionary<string, KeyCode> Parse(string? json, string origin = "key map")
    {
        var keys = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return keys;
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(Group, out var group))
                return keys;
            if (group.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"{origin}: \"{Group}\" must be an object of binding names; using the built-in debug keys");
                return keys;
            }
            foreach (var entry in group.EnumerateObject())
            {
                if (KeyOf(entry.Value) is { } key) keys[entry.Name] = key;
                else Debug.LogWarning($"{origin}: \"{Group}\".\"{entry.Name}\" is not a key name list such as [\"F5\"]; it keeps its built-in key");
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // The player's bindings report a broken file themselves; the debug keys just keep their defaults.
            Debug.LogWarning($"{origin}: the \"{Group}\" keys could not be read ({e.Message}); using the built-in debug keys");
        }
        return keys;
    }

    private static KeyCode? KeyOf(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0) return null;
        var first = value[0];
        if (first.ValueKind != JsonValueKind.String) return null;
        return KeyBindings.TryParseKey(first.GetString(), out var code) ? code : null;
    }
}
