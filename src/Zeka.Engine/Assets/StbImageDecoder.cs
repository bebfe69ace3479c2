using StbImageSharp;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Assets;

/// <summary>The default decoder: a managed port of a small, widely used PNG/JPEG reader, safe on any thread.</summary>
public sealed class StbImageDecoder : IImageDecoder
{
    /// <summary>The widest and tallest image decoded; a header claiming more is refused before any pixel memory is taken.</summary>
    public const int MaxSide = 8192;

    public Texture2D Decode(byte[] data)
    {
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is not { } size || size.Width <= 0 || size.Height <= 0)
                {
                    throw new InvalidDataException("not a PNG or JPEG image");
                }

                if (size.Width > MaxSide || size.Height > MaxSide)
                {
                    throw new InvalidDataException($"the image is {size.Width}x{size.Height}, larger than {MaxSide}x{MaxSide}");
                }
            }

            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The reader throws plain exceptions for broken data; callers expect one kind.
            throw new InvalidDataException(ex.Message, ex);
        }

        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new InvalidDataException("not a PNG or JPEG image");
        }

        return new Texture2D(image.Width, image.Height, image.Data);
    }
}
