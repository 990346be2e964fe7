/*
 * Checks that a list survives the death of the process editing it. A child process runs a seeded
 * edit script on a store file and prints each step; the test kills it, replays the same seed on a
 * MemoryStorage, and compares the raw chain in the file with the replayed orders. Only then does
 * it open the store and read the list and its values normally.
 */
using System.Diagnostics;
using StorageCrashChild;

namespace Framework.Storage.Tests.Robustness;

public sealed class KilledProcessTests : IDisposable
{
    /// <summary>
    /// Far more steps than the child should manage before the kill; the test asserts that it didn't
    /// reach the last one.
    /// </summary>
    private const int Steps = 100_000;
    private readonly string dir = Directory.CreateTempSubdirectory("tovstore-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 300)]
    [InlineData(3, 450)]
    [InlineData(4, 600)]
    [InlineData(5, 750)]
    [InlineData(6, 900)]
    public void AListEditedByAProcessKilledMidRunReadsBackWholeAtTheLastOrNextStep(int seed, int killAfter)
    {
        int last = RunAndKill(seed, killAfter);
        Assert.True(last >= killAfter && last < Steps - 1, $"the child was not killed mid-run (last step {last})");

        // Orders are indexed by step from 0, so last = 150 needs 152 of them to reach model[151].
        var model = ModelOrders(seed, last + 2);
        var entries = StoreDir.ReadEntries(Path.Combine(dir, KeyValueStore.FileName));
        var stored = Chain.Check(entries, EditScript.ListKey);
        // The child may have committed one more step without getting to print it, so two orders
        // are valid, but nothing in between.
        Assert.True(stored.SequenceEqual(model[last]) || stored.SequenceEqual(model[last + 1]),
            $"after step {last} the store holds [{string.Join(",", stored)}]");

        KeyValueStore.Open(dir);
        try
        {
            var list = new SLinkList<Item>();
            list.Init(new EngineStorage(), EditScript.ListKey);
            Assert.Equal(stored, list.ToList().Select(e => e.Key!));
            foreach (var e in list.ToList())
            {
                // Skips the list key and the underscore. Both fields must match the id, so an
                // element stored without its values is caught.
                int id = int.Parse(e.Key!.AsSpan(EditScript.ListKey.Length + 1));
                Assert.Equal((id, "t" + id), (e.Id.Value, e.Tag.Value));
            }
        }
        finally { KeyValueStore.Close(); }
    }

    // Starts the child, kills it with SIGKILL once it has reported `killAfter` steps, and returns the
    // last step it reported: every step up to it was committed before it was printed.
    private int RunAndKill(int seed, int killAfter)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, dir, seed.ToString(), Steps.ToString() }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // A child that stops reporting must not hold the run: it is killed, and the asserts fail.
        using var watchdog = new Timer(_ => { try { p.Kill(); } catch (InvalidOperationException) { } }, null, 60_000, Timeout.Infinite);
        int last = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            last = int.Parse(line);
            if (last >= killAfter) break;
        }
        if (last < killAfter) Assert.Fail("the child ended early: " + p.StandardError.ReadToEnd());
        // Lines already in the pipe are still read after the kill, so the returned step can be
        // higher than killAfter.
        p.Kill();
        while ((line = p.StandardOutput.ReadLine()) is not null) last = int.Parse(line);
        Assert.True(p.WaitForExit(10_000));
        // 128 + 9: the child was ended by SIGKILL and did not exit by itself.
        Assert.Equal(137, p.ExitCode);
        return last;
    }

    // The order of element keys after each step, from the same script run on a store in memory.
    private static List<List<string>> ModelOrders(int seed, int steps)
    {
        var store = new MemoryStorage();
        var list = new SLinkList<Item>();
        list.Init(store, EditScript.ListKey);
        var script = new EditScript(seed);
        var orders = new List<List<string>>();
        for (int i = 0; i < steps; i++)
        {
            script.Step(list, store);
            // Copies the keys, since the next step changes the list.
            orders.Add(list.ToList().Select(e => e.Key!).ToList());
        }
        return orders;
    }
}
