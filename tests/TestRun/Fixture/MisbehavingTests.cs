using Xunit;

namespace RunFixture;

/// <summary>
/// Tests that pass, fail or crash their host as RUN_FIXTURE says ("fail", "crash", "fail,crash");
/// with "once" they misbehave only until the file RUN_FIXTURE_MARKER exists, as a flaky fault does.
/// </summary>
public sealed class MisbehavingTests
{
    private static readonly string[] Modes = (Environment.GetEnvironmentVariable("RUN_FIXTURE") ?? "").Split(',');
    private static readonly string? Marker = Environment.GetEnvironmentVariable("RUN_FIXTURE_MARKER");

    private static bool Wants(string what) =>
        Modes.Contains(what) && !(Modes.Contains("once") && Marker is not null && File.Exists(Marker));

    [Fact]
    public void A_passes() => Assert.True(true);

    [Fact]
    public void B_fails_when_asked() => Assert.False(Wants("fail"), "asked to fail");

    [Fact]
    public void C_crashes_the_host_when_asked()
    {
        if (!Wants("crash")) return;
        if (Marker is not null) File.WriteAllText(Marker, "crashed");
        Environment.FailFast("asked to crash");
    }
}
