using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class PathsTests
{
    [Theory]
    [InlineData("/tmp/pp-override", "/xdg", "/tmp/pp-override")]
    [InlineData(null, "/xdg", "/xdg/PuffPanic")]
    [InlineData(null, "relative/ignored", "~/.local/share/PuffPanic")]
    [InlineData(null, null, "~/.local/share/PuffPanic")]
    public void TheDataDirectoryFollowsTheOverrideThenXdgThenHome(string? overrideDir, string? xdg, string expected)
    {
        var oldOverride = Environment.GetEnvironmentVariable(Paths.DataDirectoryVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(Paths.DataDirectoryVariable, overrideDir);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

            Assert.Equal(expected.Replace("~", home), Paths.DefaultDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Paths.DataDirectoryVariable, oldOverride);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
