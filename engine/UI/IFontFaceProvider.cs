namespace Engine;

/// <summary>Gives the face of a font at a pixel size (null font: the default font). Faces are cached by the provider.</summary>
public interface IFontFaceProvider
{
    /// <summary>The face of <paramref name="font"/> at <paramref name="pixelSize"/> (the default font for null).</summary>
    FontFace GetFace(Font? font, int pixelSize);
}
