using StbImageSharp;

namespace Zeka.Engine.Assets;

/// <summary>Reads an image's size from its header, so no decoder takes pixel memory for a picture it should refuse.</summary>
public static class ImageHeader
{
    /// <summary>The widest and tallest image decoded.</summary>
    public const int MaxSide = 8192;

    /// <summary>The image's width and height; throws <see cref="InvalidDataException"/> when it is not a PNG or JPEG or is too large.</summary>
    public static (int Width, int Height) Check(byte[] data)
    {
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException(ex.Message, ex);
        }

        if (info is not { } size || size.Width <= 0 || size.Height <= 0)
        {
            throw new InvalidDataException("not a PNG or JPEG image");
        }

        if (size.Width > MaxSide || size.Height > MaxSide)
        {
            throw new InvalidDataException($"the image is {size.Width}x{size.Height}, larger than {MaxSide}x{MaxSide}");
        }

        return (size.Width, size.Height);
    }

    /// <summary>True for the PNG signature; JPEG otherwise.</summary>
    public static bool IsPng(byte[] data) => data.Length >= 4 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G';
}
