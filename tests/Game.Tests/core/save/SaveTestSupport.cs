using System.Text.Json;
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Save;

/// <summary>What the save tests read back: the preference file as it is on disk, and the log.</summary>
internal static class SaveTestSupport
{
    public static Dictionary<string, string> PrefsOnDisk(string dataDir)
    {
        var path = Path.Combine(dataDir, Prefs.FileName);
        if (!File.Exists(path))
            return new Dictionary<string, string>();
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    public static string Tagged(object? value) => TarsenSerializier.JSONSerialize(value);
}
