using System.Globalization;
using Timings = Jitter2.World.Timings;

namespace Benchmarks;

/// <summary>
/// The roles-on and roles-off steps of <see cref="GameLevelBench"/>'s level in one process, one
/// after the other, so both run on the same cores with the same compiled code: a step and
/// Jitter2's part of it, each the fastest of several blocks, then the ratio and what Jitter2
/// alone makes of it (the roles-off step plus the extra time Jitter2 takes with the NPCs walking),
/// once as its clock has it and once without the engine's contact filter, which that clock also
/// covers; a second line gives Jitter2's phases in both (its solver's iterations are part of play).
/// Run: <c>dotnet run -c Release --project bench -- levelsplit [processes] [blocks] [steps]</c>.
/// </summary>
public static class LevelSplit
{
    private const int WarmSteps = 60_000;
    private const int SettleSteps = 5_000;

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "child") return Child(Arg(args, 2, 3), Arg(args, 3, 20_000));
        int processes = Arg(args, 1, 4), blocks = Arg(args, 2, 3), steps = Arg(args, 3, 20_000);
        // Each process lands on other cores; on a shared machine their speeds differ, so several are run.
        for (int p = 0; p < processes; p++)
        {
            using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList = { typeof(LevelSplit).Assembly.Location, "levelsplit", "child", blocks.ToString(CultureInfo.InvariantCulture), steps.ToString(CultureInfo.InvariantCulture) },
                RedirectStandardOutput = true,
            })!;
            Console.Write(child.StandardOutput.ReadToEnd());
            child.WaitForExit();
            if (child.ExitCode != 0) return child.ExitCode;
        }
        return 0;
    }

    private static int Child(int blocks, int steps)
    {
        var level = new GameLevelBench { RoleScripts = GameLevelBench.Roles.On };
        level.Setup();
        level.Measure(WarmSteps);
        var on = Fastest(level, blocks, steps);
        GameLevelBench.SwitchRolesOff();
        level.Measure(SettleSteps); // every body falls asleep
        var off = Fastest(level, blocks, steps);
        level.Cleanup();
        // Jitter2's clock also covers the engine's contact filter (and the registration it calls):
        // the last figure leaves both out.
        double ownOn = on.Jitter2 - on.Filter, ownOff = off.Jitter2 - off.Filter;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"on {on.Step:F2} µs (Jitter2 {on.Jitter2:F2}, of it the engine's contact filter {on.Filter:F2}), off {off.Step:F2} µs (Jitter2 {off.Jitter2:F2}, filter {off.Filter:F2}): ratio {on.Step / off.Step:F2}, Jitter2 alone {(off.Step + on.Jitter2 - off.Jitter2) / off.Step:F2}, without the filter {(off.Step + ownOn - ownOff) / off.Step:F2}"));
        Console.WriteLine("  Jitter2 on / off, µs: " + string.Join(", ", Phases.Select(p =>
            string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Of(on.Phases):F2} / {p.Of(off.Phases):F2}"))));
        return 0;
    }

    /// <summary>Jitter2's step phases, grouped: its contact search, its solver, its tree, the rest.</summary>
    private static readonly (string Name, Func<double[], double> Of)[] Phases =
    [
        ("narrow phase", p => p[(int)Timings.NarrowPhase]),
        ("solver", p => p[(int)Timings.Solve]),
        ("broad phase", p => p[(int)Timings.BroadPhase]),
        ("rest", p => p.Sum() - p[(int)Timings.NarrowPhase] - p[(int)Timings.Solve] - p[(int)Timings.BroadPhase]),
    ];

    /// <summary>
    /// The fastest of the timed blocks, then a block for Jitter2's phases and one for the engine's
    /// contact filter, so that neither tally is in the timed steps.
    /// </summary>
    private static (double Step, double Jitter2, double[] Phases, double Filter) Fastest(GameLevelBench level, int blocks, int steps)
    {
        var (step, jitter2) = Enumerable.Range(0, blocks).Select(_ => level.Measure(steps)).MinBy(m => m.Step);
        var phases = new double[(int)Timings.Last];
        level.Measure(steps, phases);
        return (step, jitter2, phases, FilterTime(level, steps));
    }

    private static double FilterTime(GameLevelBench level, int steps)
    {
        var physics = level.Physics;
        if (physics.ContactFilter is not { } filter) return 0;
        var clock = new FilterClock(filter);
        physics.ContactFilter = clock;
        level.Measure(steps);
        physics.ContactFilter = filter;
        return clock.MicrosecondsPer(steps);
    }

    private static int Arg(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
