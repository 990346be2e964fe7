using Xunit;

namespace Game.Tests.Fixtures;

/// <summary>A test class on its own <see cref="RoleScene"/>; each test ends with no exception logged by the roles.</summary>
public abstract class RoleSceneTests : IDisposable
{
    protected readonly RoleScene scene = new();

    public void Dispose()
    {
        try { Assert.Empty(scene.Exceptions()); }
        finally { scene.Dispose(); }
    }
}
