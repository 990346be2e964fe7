using System.Runtime.CompilerServices;

/// <summary>Puts the game's clips, headwear and layer names in place as soon as the game's code loads.</summary>
internal static class CharacterTables
{
    // Every host (the game, the galleries, tools, tests) builds characters from content that names
    // clips and headwear; registering on load means none can forget to.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void RegisterWhenLoaded()
    {
        CharacterClipTable.Register();
        HeadwearTable.Register();
        RoleLayers.Name();
    }
#pragma warning restore CA2255
}
