using StbImageSharp;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Assets;

/// <summary>The default decoder: a managed port of a small, widely used PNG/JPEG reader, safe on any thread and headless.</summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public Texture2D Decode(byte[] data)
    {
        (int width, int height) = ImageHeader.Check(data);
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

        if (image is null || image.Width != width || image.Height != height || image.Data is null || image.Data.Length != width * height * 4)
        {
            throw new InvalidDataException("not a PNG or JPEG image");
        }

        return new Texture2D(width, height, image.Data);
    }
}
