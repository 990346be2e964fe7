namespace TestSupport;

/// <summary>
/// What a piece of work allocates once settled. On a busy machine the runtime may still finish
/// compiling hot methods on the test's thread during one window; a real allocation per call shows
/// in every window, so a few windows are run and the last one counts.
/// </summary>
public static class SteadyAllocations
{
    /// <summary>Runs <paramref name="window"/> until one run allocates nothing on this thread, at most
    /// <paramref name="tries"/> times; the bytes of each run, the last one being the verdict.</summary>
    public static IReadOnlyList<long> Measure(Action window, int tries = 4)
    {
        var windows = new List<long>();
        while (windows.Count < tries && (windows.Count == 0 || windows[^1] != 0))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return windows;
    }

    /// <summary>A failure message listing each window's bytes.</summary>
    public static string Describe(IReadOnlyList<long> windows, string unit) => "bytes per " + unit + ": " + string.Join(", ", windows);
}
