using System.Text;
using System.Text.Json;

namespace TovBasic.AD;

/// <summary>
/// Reads rule-file JSON into an <see cref="ADCenterConfig"/>: members matched exactly, others
/// ignored, missing or null lists empty, null entries dropped. Bad text gives null and a reason.
/// </summary>
public static class RuleFileReader
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>The rule file in <paramref name="utf8"/>, or null with <paramref name="error"/> set.</summary>
    public static ADCenterConfig? Read(byte[]? utf8, out string? error)
    {
        if (utf8 is null || utf8.Length == 0)
        {
            error = "empty";
            return null;
        }
        try
        {
            var file = JsonSerializer.Deserialize<RuleFile>(utf8, Options);
            if (file is null)
            {
                error = "not a JSON object";
                return null;
            }
            var cfg = new ADCenterConfig();
            if (file.ADInfo is not null)
                foreach (var a in file.ADInfo)
                    if (a is not null) cfg.ADInfo.Add(new ADCenterConfig.ADStruct { Id = a.Id, ADMgrType = a.ADMgrType, ADId = a.ADId ?? "" });
            if (file.RuleInfo is not null)
                foreach (var r in file.RuleInfo)
                    if (r is not null) cfg.RuleInfo.Add(new ADCenterConfig.RuleStruct { Id = r.Id, Ads = r.Ads ?? new List<int>(), PlayDur = r.PlayDur });
            error = null;
            return cfg;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The rule file in <paramref name="text"/>, or null with <paramref name="error"/> set.</summary>
    public static ADCenterConfig? Read(string? text, out string? error) => Read(text is null ? null : Encoding.UTF8.GetBytes(text), out error);

    // The wire shape, kept apart from the asset class so engine object members are never read from a file.
    private sealed class RuleFile
    {
        public List<Unit?>? ADInfo = null;
        public List<Rule?>? RuleInfo = null;
    }

    private sealed class Unit
    {
        public int Id = 0;
        public int ADMgrType = 0;
        public string? ADId = null;
    }

    private sealed class Rule
    {
        public int Id = 0;
        public List<int>? Ads = null;
        public float PlayDur = 0;
    }
}
