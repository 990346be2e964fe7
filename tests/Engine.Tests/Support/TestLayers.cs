using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Support;

/// <summary>The layer names the physics tests use, set as a project would before any test runs.</summary>
internal static class TestLayers
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Name()
    {
        LayerMask.SetLayerName(8, "Player");
        LayerMask.SetLayerName(9, "NPC");
        LayerMask.SetLayerName(10, "Wall");
        LayerMask.SetLayerName(11, "Sight");
    }
#pragma warning restore CA2255
}
