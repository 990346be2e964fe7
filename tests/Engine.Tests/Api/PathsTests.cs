/*
 * Checks how Paths picks the data directory and which application names it accepts. The name and
 * the environment variables belong to the whole process, so the first test saves them, sets its
 * own and puts them back in a finally block.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class PathsTests
{
    [Theory]
    [InlineData("/tmp/pp-override", "/xdg", "/tmp/pp-override")]
    [InlineData(null, "/xdg", "/xdg/Sample-Game")]
    [InlineData(null, "relative/ignored", "~/.local/share/Sample-Game")]
    [InlineData(null, null, "~/.local/share/Sample-Game")]
    public void TheDataDirectoryIsNamedAfterTheGameAndFollowsTheOverrideThenXdgThenHome(string? overrideDir, string? xdg, string expected)
    {
        var oldName = Paths.ApplicationName;
        Paths.ApplicationName = "Sample-Game";
        var oldOverride = Environment.GetEnvironmentVariable("SAMPLE_GAME_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The variable is derived from the name, in capitals with the dash turned into an
            // underscore, so the name has to be set first.
            Assert.Equal("SAMPLE_GAME_DATA_DIR", Paths.DataDirectoryVariable);
            // A null value removes the variable, which is how the rows without an override or XDG
            // path are made.
            Environment.SetEnvironmentVariable("SAMPLE_GAME_DATA_DIR", overrideDir);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

            Assert.Equal(expected.Replace("~", home), Paths.DefaultDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("SAMPLE_GAME_DATA_DIR", oldOverride);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Paths.ApplicationName = oldName;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("../elsewhere")]
    [InlineData("a/b")]
    public void A_name_that_would_leave_the_data_folder_is_refused_and_the_old_one_stays(string name)
    {
        var oldName = Paths.ApplicationName;
        Paths.ApplicationName = name;
        // The setter refuses without throwing, so reading the name back is what shows the refusal.
        Assert.Equal(oldName, Paths.ApplicationName);
    }
}
