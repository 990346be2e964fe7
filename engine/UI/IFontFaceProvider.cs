namespace Engine;

/// <summary>Gives the face of a font at a pixel size (null font: the default font). Faces are cached by the provider.</summary>
public interface IFontFaceProvider
{
    FontFace GetFace(Font? font, int pixelSize);
}
