using Zeka.Engine.Rendering;

namespace Zeka.Engine.Assets;

/// <summary>Turns PNG or JPEG bytes into a texture's pixels. Called on worker threads; must not touch the GPU.</summary>
public interface IImageDecoder
{
    /// <summary>The image as RGBA, top row first; throws <see cref="InvalidDataException"/> when the bytes are not an image it reads.</summary>
    Texture2D Decode(byte[] data);
}
