using System.Globalization;

namespace TovBasic.FSM;

/// <summary>
/// The global table of named integer and boolean parameters that transition conditions read; the two
/// kinds are separate name spaces. Misuse is a warning in the engine's log and otherwise ignored. Main thread only.
/// </summary>
public class ParameterManager
{
    private static ParameterManager? instance;
    private readonly Dictionary<string, int> intParameter = new();
    private readonly Dictionary<string, bool> boolParameter = new();

    /// <summary>The one table, made on first use.</summary>
    public static ParameterManager Instance => instance ??= new ParameterManager();

    /// <summary>Adds an integer parameter; an existing one is warned about and left.</summary>
    public void AddInt(string paraName, int value) => Add(intParameter, paraName, value, "int");

    /// <summary>Removes an integer parameter; an empty name or a missing one is warned about.</summary>
    public void RemoveInt(string paraName) => Remove(intParameter, paraName, "int");

    /// <summary>The integer parameter's value, or no value (with a warning) when it is missing.</summary>
    public int? GetInt(string paraName) => Get(intParameter, paraName, "int");

    /// <summary>Sets an existing integer parameter; a missing one is warned about and not made.</summary>
    public void SetInt(string paraName, int value) => Set(intParameter, paraName, value, "int");

    /// <summary>Adds a boolean parameter; an existing one is warned about and left.</summary>
    public void AddBool(string paraName, bool value) => Add(boolParameter, paraName, value, "bool");

    /// <summary>Removes a boolean parameter; an empty name or a missing one is warned about.</summary>
    public void RemoveBool(string paraName) => Remove(boolParameter, paraName, "bool");

    /// <summary>The boolean parameter's value, or no value (with a warning) when it is missing.</summary>
    public bool? GetBool(string paraName) => Get(boolParameter, paraName, "bool");

    /// <summary>Sets an existing boolean parameter; a missing one is warned about and not made.</summary>
    public void SetBool(string paraName, bool value) => Set(boolParameter, paraName, value, "bool");

    /// <summary>Forgets every parameter (tests, tools).</summary>
    public void Clear()
    {
        intParameter.Clear();
        boolParameter.Clear();
    }

    private static void Add<T>(Dictionary<string, T> table, string name, T value, string kind)
    {
        if (NoName(name)) return;
        if (!table.TryAdd(name, value)) Warn("已包含名称为{0}的" + kind + "参数,无法添加", name);
    }

    private static void Remove<T>(Dictionary<string, T> table, string name, string kind)
    {
        if (NoName(name)) return;
        if (!table.Remove(name)) Warn("没有名称为{0}的" + kind + "参数,无法移除", name);
    }

    private static T? Get<T>(Dictionary<string, T> table, string name, string kind) where T : struct
    {
        if (NoName(name)) return null;
        if (table.TryGetValue(name, out var value)) return value;
        Warn("没有名称为{0}的" + kind + "参数,返回null", name);
        return null;
    }

    private static void Set<T>(Dictionary<string, T> table, string name, T value, string kind)
    {
        if (NoName(name)) return;
        // Assigning through the indexer would add a missing name.
        if (!table.ContainsKey(name)) Warn("没有名称为{0}的" + kind + "参数,请先添加", name);
        else table[name] = value;
    }

    // A table cannot hold a null name, and one added under "" could never be removed again.
    private static bool NoName(string name)
    {
        if (!string.IsNullOrEmpty(name)) return false;
        Log.Warning("参数名称不能为空");
        return true;
    }

    private static void Warn(string format, string name) => Log.Warning(string.Format(CultureInfo.InvariantCulture, format, name));
}
