using Raylib_cs;
using Zeka.Engine.Assets;
using EngineTexture = Zeka.Engine.Rendering.Texture2D;

namespace Zeka.Player.Desktop;

/// <summary>
/// Decodes bundle images with raylib's native image loader (CPU only, no GPU call, so worker
/// threads may use it): faster than the managed decoder on large pictures.
/// </summary>
internal sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public EngineTexture Decode(byte[] data)
    {
        (int width, int height) = ImageHeader.Check(data);
        Image image = Raylib.LoadImageFromMemory(ImageHeader.IsPng(data) ? ".png" : ".jpg", data);
        try
        {
            if (image.Data is null || image.Width != width || image.Height != height)
            {
                throw new InvalidDataException("not a PNG or JPEG image");
            }

            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new EngineTexture(width, height, pixels);
        }
        finally
        {
            if (image.Data is not null)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
