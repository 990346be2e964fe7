namespace Engine;

/// <summary>
/// Layer names (0..31) and bit masks built from them. Layers 0, 1, 2, 4 and 5 carry their built-in
/// names; a project names the others it uses with <see cref="SetLayerName"/> before it asks for them.
/// </summary>
public static class LayerMask
{
    private static readonly string[] Names = CreateNames();
    private static readonly bool[] BuiltIn = Array.ConvertAll(Names, name => name.Length > 0);

    private static string[] CreateNames()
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

    /// <summary>Names layer <paramref name="layer"/> (empty clears it). Refused with a log line, changing nothing: a built-in layer, a layer outside 0..31, or a name another layer has.</summary>
    public static bool SetLayerName(int layer, string? name)
    {
        name ??= "";
        if (layer is < 0 or >= 32 || BuiltIn[layer])
        {
            Log.Error($"LayerMask.SetLayerName: layer {layer} cannot be named (0..31, not a built-in layer)");
            return false;
        }
        int other = NameToLayer(name);
        if (name.Length > 0 && other >= 0 && other != layer)
        {
            Log.Error($"LayerMask.SetLayerName: \"{name}\" already names layer {other}");
            return false;
        }
        Names[layer] = name;
        return true;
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
