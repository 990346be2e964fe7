using Engine;

namespace Engine.Tests.Support;

/// <summary>Points the content root at the test fixture folder and starts each test with empty caches.</summary>
public static class ContentFixture
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static void Use()
    {
        Resources.ContentRoot = Root;
        Probe.Calls.Clear();
    }
}
