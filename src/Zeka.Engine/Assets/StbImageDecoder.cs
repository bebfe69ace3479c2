using StbImageSharp;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Assets;

/// <summary>The default decoder: a managed port of a small, widely used PNG/JPEG reader, safe on any thread.</summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public Texture2D Decode(byte[] data)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The reader throws plain exceptions for broken data; callers expect one kind.
            throw new InvalidDataException(ex.Message, ex);
        }

        if (image is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException("not a PNG or JPEG image");
        }

        return new Texture2D(image.Width, image.Height, image.Data);
    }
}
