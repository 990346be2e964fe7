namespace Engine;

/// <summary>Layer names (0..31) and bit masks built from them.</summary>
public static class LayerMask
{
    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Player";
        names[9] = "NPC";
        names[10] = "Wall";
        names[11] = "Sight"; names[12] = "Gas";
        return names;
    }

    /// <summary>The layer index of <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>A mask with the bit of each named layer set; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) { Log.Warning($"LayerMask.GetMask: no layer named \"{name}\""); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }
}
