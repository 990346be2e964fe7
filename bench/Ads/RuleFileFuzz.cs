/*
 * Stress-tests how ADCenter takes in downloaded rule files by giving it randomly damaged ones. Run
 * loads the shipped file once, then in each round snapshots the current rules, damages a fresh
 * copy through Mutate and passes it to OnDownOver. A true result counts as applied; after a false
 * one, a second snapshot must equal the first. One seeded Random drives the edits, so the same
 * seed and shipped file give the same mutants. The exit code is 0 when no OnDownOver call threw
 * and no refusal altered the rules.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using TovBasic.AD;

namespace Benchmarks.Ads;

/// <summary>
/// Feeds mutated copies of the shipped rule file to the ad centre the way a download arrives and
/// checks that nothing throws and that a refused file leaves the rules in force untouched.
/// <c>dotnet run -c Release -- rulefuzz [files] [seed]</c>
/// </summary>
public static class RuleFileFuzz
{
    /// <summary>
    /// Fragments that strain a JSON reader: structure, keys, and extreme numbers such as
    /// 2147483648, one above the int maximum, and 1e400, beyond the range of double.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "-1", "0", "7", "2147483648", "1e400", "-0.5", "\"ADInfo\"", "\"RuleInfo\"",
        "\"Ads\"", "\"Id\"", "\"ADMgrType\"", "\"ADId\"", "\"PlayDur\"", "\"house_banner_bubbles\"", "\\u0000", "\u00e9", "NaN",
    };

    public static int Run(string[] args)
    {
        // A missing or unparsable count or seed falls back to its default; args[0] is not read
        // here.
        int files = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1_000_000;
        int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 20261225;
        var world = new World(new HeadlessBackend());
        var loop = new FrameLoop(world);
        Log.ConsoleEnabled = false;
        var shipped = Resources.Load<TextAsset>(ADCenter.ResourceFolder + ADCenter.LocalCfg)!.Bytes;
        var center = new ADCenter(null, null);
        center.InitLocalConfig();
        var rng = new Random(seed);
        long applied = 0, refused = 0, crashes = 0, keptViolations = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < files; i++)
        {
            // Retaken each round, because an applied mutant changes the rules that the next
            // refusal must preserve.
            var before = Snapshot(center);
            var mutant = Mutate(shipped, rng);
            try
            {
                if (center.OnDownOver(mutant)) applied++;
                else
                {
                    refused++;
                    if (!Same(before, Snapshot(center))) keptViolations++;
                }
            }
            catch (Exception e)
            {
                crashes++;
                if (crashes <= 5) Console.Error.WriteLine($"crash on file {i}: {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(mutant)}");
            }
            // The managers unload dropped units and run what the house network reported.
            if (i % 1000 == 999)
            {
                loop.RunFrame();
                center.OnUpdate();
            }
        }
        clock.Stop();
        Console.WriteLine($"rule-file fuzz: {files:N0} mutated files (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: "
            + $"{applied:N0} applied, {refused:N0} refused, {crashes} crashes, {keptViolations} refused files that changed the rules in force");
        return crashes == 0 && keptViolations == 0 ? 0 : 1;
    }

    /// <summary>
    /// Makes one to four edits on a copy, so damage does not build up from file to file. It stops
    /// early if a removal empties the list, as no valid index is left then.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random rng)
    {
        var b = new List<byte>(source);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                // The length is clipped to what is left: with 5 bytes from here to the end and a
                // draw of 10, 5 are removed.
                case 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(24))); break;
                case 2: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); break;
                case 3:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                    break;
                case 4:
                    // A digit becomes another number, often out of range.
                    int d = b.FindIndex(at, c => c is >= (byte)'0' and <= (byte)'9');
                    // The text goes in before the digit, so 5 may become 95, -5 or, with -12
                    // drawn, -125. Without a digit from this point on, FindIndex gives -1 and the
                    // edit does nothing.
                    if (d >= 0) b.InsertRange(d, Encoding.ASCII.GetBytes(rng.Next(3) switch { 0 => "9", 1 => "-", _ => rng.Next(-20, 20).ToString() }));
                    break;
                default: b[at] = (byte)"{}[]\",:0"[rng.Next(8)]; break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Copies the compared fields into values and strings, so later changes to the rules cannot
    /// reach an earlier snapshot. Two units give a string shaped like x#3,y#4.
    /// </summary>
    private static List<(int Id, float Dur, string Units)> Snapshot(ADCenter center)
    {
        var list = new List<(int, float, string)>();
        foreach (var r in center.Rules) list.Add((r.Id, r.PlayDur, string.Join(",", r.Ads.Select(a => a.ADId + "#" + a.Id))));
        return list;
    }

    /// <summary>
    /// Order counts. Tuple equality goes through float.Equals, under which NaN equals NaN, so an
    /// unchanged NaN duration is no violation.
    /// </summary>
    private static bool Same(List<(int, float, string)> a, List<(int, float, string)> b) => a.SequenceEqual(b);
}
