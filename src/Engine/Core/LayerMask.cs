namespace Engine;

/// <summary>The table of the 32 layer names and masks built from them.</summary>
public static class LayerMask
{
    /// <summary>The names a new runtime starts with; the other layers have none.</summary>
    internal static string[] DefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31");
        EngineRuntime.Current.LayerNames[layer] = name ?? "";
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(EngineRuntime.Current.LayerNames, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? EngineRuntime.Current.LayerNames[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;

    public const int DefaultRaycastLayers = ~(1 << 2);
}
