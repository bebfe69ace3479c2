/*
 * Encodes random pixels with PngEncoder, decodes them with StbImageDecoder and expects the same
 * size and bytes, alpha included.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tests.Assets;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 5)]
    public void AnEncodedTextureDecodesToTheSamePixels(int width, int height)
    {
        // Seeding from the size makes a failing case repeatable: 3 x 2 uses 3 * 31 + 2 = 95.
        var random = new Random(width * 31 + height);
        byte[] pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        var texture = new Texture2D(width, height, pixels);

        byte[] png = PngEncoder.Encode(texture);
        Texture2D decoded = new StbImageDecoder().Decode(png);

        Assert.True(ImageHeader.IsPng(png));
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.Pixels);
    }
}
