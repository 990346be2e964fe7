/*
 * Starts the built game as a child process with its display variables removed or pointing nowhere,
 * then checks its exit code and error output. A separate process is needed because the exit code
 * and a native crash can only be seen from outside.
 */
using System.Diagnostics;
using Xunit;

namespace Desktop.Tests.Robustness;

/// <summary>The game run as its own process where no display answers: one line, a non-zero exit, no native crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    /// <summary>
    /// Only a name, unique to each test instance; the folder exists only if the game creates it,
    /// hence the check in Dispose.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "puff-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Theory]
    [InlineData(null)]     // nothing named
    [InlineData(":1987")]  // named, but no server there
    public async Task A_start_without_a_display_says_so_in_one_line_and_exits_3(string? display)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PuffPanic.dll"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("2");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        // The child inherits this process's environment, where a Wayland session could offer it a
        // display after all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;

        using var game = Process.Start(start)!;
        // Started before standard output is awaited, so both pipes drain together and a full one
        // cannot block the game.
        var stderr = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(timeout.Token);

        Assert.Equal(3, game.ExitCode);
        // Dropping empty entries removes the piece after the final newline; any further line would
        // make the lists differ.
        Assert.Equal(["PuffPanic: no display: set DISPLAY or use --headless"],
            (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
