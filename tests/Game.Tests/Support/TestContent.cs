/*
 * Builds one content folder in the temp directory and hands its path to tests through Root. The
 * first read finds the shipped content, copies it and adds the fixture scenes; later reads return
 * the same path.
 */
namespace Game.Tests.Support;

/// <summary>
/// The shipped content plus the small fixture scenes of this project, merged once into a
/// temporary content root (fixtures appear as "Scenes/Fixtures/NAME").
/// </summary>
public static class TestContent
{
    /// <summary>
    /// Lazy runs Build once even when several tests ask at the same time, so no test sees a
    /// half-copied folder.
    /// </summary>
    private static readonly Lazy<string> MergedRoot = new(Build);

    public static string Root => MergedRoot.Value;

    private static string Build()
    {
        var shipped = FindShippedContent();
        // The process id keeps test runs going on at the same time apart. Ids get reused, so a
        // folder left by an earlier process is deleted first.
        var root = Path.Combine(Path.GetTempPath(), "puffpanic-game-tests-" + Environment.ProcessId, "content");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Copy(shipped, root);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        Copy(fixtures, Path.Combine(root, "Scenes", "Fixtures"));
        return root;
    }

    private static string FindShippedContent()
    {
        // Climbs from the test binaries towards the drive root. A folder named content counts only
        // if it holds the build settings, so an unrelated one is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Scenes", "BuildSettings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
