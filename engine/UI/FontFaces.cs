namespace Engine;

/// <summary>Where texts get their glyph metrics. The desktop installs a provider backed by the shipped TTF.</summary>
public static class FontFaces
{
    private static IFontFaceProvider provider = new FixedWidthFaceProvider();

    /// <summary>The active provider; setting null restores the fixed-width stand-in.</summary>
    public static IFontFaceProvider Provider
    {
        get => provider;
        set => provider = value ?? new FixedWidthFaceProvider();
    }
}
