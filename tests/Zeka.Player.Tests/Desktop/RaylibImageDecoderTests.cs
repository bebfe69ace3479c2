/*
 * Compares the native decoder with the managed one on a small encoded image, then checks that
 * damaged and oversized files both end in InvalidDataException.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;
using Zeka.Player.Desktop;

namespace Zeka.Player.Tests.Desktop;

/// <summary>The window player's bundle image decoder agrees with the managed one, off the main thread too.</summary>
public sealed class RaylibImageDecoderTests
{
    [Fact]
    public async Task ItDecodesThePixelsTheManagedDecoderDoesOnAWorkerThread()
    {
        var rgba = new byte[5 * 3 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The 60 bytes step by 7 and wrap past 255 (the last is 413 - 256 = 157), so alpha
            // varies as well and any change to colour or channel order shows.
            rgba[i] = (byte)(i * 7);
        }

        byte[] png = PngImage.Encode(5, 3, rgba);

        Texture2D native = await Task.Run(() => new RaylibImageDecoder().Decode(png));

        Assert.Equal((5, 3), (native.Width, native.Height));
        Assert.Equal(new StbImageDecoder().Decode(png).Pixels, native.Pixels);
        Assert.Equal(rgba, native.Pixels);
    }

    [Fact]
    public void BrokenOrOversizedImagesAreRefusedAsBadData()
    {
        byte[] huge = PngImage.Solid(1, 1, 0, 0, 0);
        // Offset 16 is the width field in a PNG header, so the file claims 9000 columns while
        // holding a single pixel.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 9000);

        Assert.Throws<InvalidDataException>(() => new RaylibImageDecoder().Decode([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2]));
        Assert.Contains("larger than", Assert.Throws<InvalidDataException>(() => new RaylibImageDecoder().Decode(huge)).Message, StringComparison.Ordinal);
    }
}
