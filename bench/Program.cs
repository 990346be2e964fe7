/*
 * Chooses what to run from the first command-line word: four words start hand-written runs whose
 * result becomes the exit code, and anything else hands the unchanged arguments to
 * BenchmarkDotNet's switcher, after GameLevelBench.ForgetFigures has been called.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Whole-run throughput figures are not a fit for BenchmarkDotNet's repeated invocations.
        if (args.Length > 0 && args[0] == "logfile") return Spine.LogFileThroughput.Run(args);
        if (args.Length > 0 && args[0] == "netfuzz") return Net.NetFuzz.Run(args);
        if (args.Length > 0 && args[0] == "rulefuzz") return Ads.RuleFileFuzz.Run(args);
        if (args.Length > 0 && args[0] == "levelsplit") return LevelSplit.Run(args);
        GameLevelBench.ForgetFigures();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
