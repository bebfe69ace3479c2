/*
 * Keeps GPU copies of engine textures in step with their pixels and lifetimes. GetId reuses the
 * copy in the texture's backend slot, refreshes it when the version numbers differ, or uploads a
 * new one and records it in a list. ReleaseCollected walks that list for owners that have been
 * collected, and Dispose unloads all that remains and resets the slots of owners still alive.
 */
using Raylib_cs;
using Zeka.Engine.Platform;
using EngineTexture = Zeka.Engine.Rendering.Texture2D;

namespace Zeka.Player.Desktop;

/// <summary>
/// Uploads engine textures on first use and again when their <see cref="EngineTexture.Version"/> changes,
/// and frees the GPU copies of textures the game no longer holds.
/// </summary>
internal sealed class RaylibTextureCache : IDisposable
{
    /// <summary>
    /// Holds owners weakly, since a strong reference would keep every texture alive and
    /// ReleaseCollected would find nothing to free.
    /// </summary>
    private readonly List<(WeakReference<EngineTexture> Owner, RaylibTexture Handle)> m_Uploaded = new();

    public int Count => m_Uploaded.Count;

    /// <summary>The GL id to draw <paramref name="texture"/> with; 0 when it could not be uploaded.</summary>
    public unsafe uint GetId(EngineTexture texture)
    {
        if (texture.BackendHandle is RaylibTexture handle && !handle.Unloaded)
        {
            // A copy uploaded at version 3 is rewritten once when the texture reaches 4, keeping
            // its GL id; later calls skip this until the version changes again.
            if (texture.BackendVersion != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(handle.Texture, pixels);
                }

                texture.BackendVersion = texture.Version;
            }

            return handle.Texture.Id;
        }

        Raylib_cs.Texture2D uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            // The image only borrows the pinned pixels, as four bytes each with no further mip
            // levels, so it must not be passed to UnloadImage, which would free memory raylib does
            // not own.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        if (uploaded.Id == 0)
        {
            EngineLog.Error($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; drawn plain.");
            texture.BackendHandle = null;
            return 0;
        }

        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        var created = new RaylibTexture(uploaded);
        texture.BackendHandle = created;
        texture.BackendVersion = texture.Version;
        m_Uploaded.Add((new WeakReference<EngineTexture>(texture), created));
        return uploaded.Id;
    }

    /// <summary>Frees the GPU copies of textures that have been garbage collected.</summary>
    public void ReleaseCollected()
    {
        for (int i = m_Uploaded.Count - 1; i >= 0; i--)
        {
            // A failed TryGetTarget means the owner was collected, so no caller can ask for this
            // copy again.
            if (!m_Uploaded[i].Owner.TryGetTarget(out _))
            {
                Unload(m_Uploaded[i].Handle);
                m_Uploaded.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach ((WeakReference<EngineTexture> owner, RaylibTexture handle) in m_Uploaded)
        {
            Unload(handle);
            if (owner.TryGetTarget(out EngineTexture? texture) && ReferenceEquals(texture.BackendHandle, handle))
            {
                // A later backend must upload it again.
                texture.BackendHandle = null;
                texture.BackendVersion = -1;
            }
        }

        m_Uploaded.Clear();
    }

    private static void Unload(RaylibTexture handle)
    {
        if (!handle.Unloaded)
        {
            // The flag stops a second unload of the same id and makes GetId reject a handle still
            // sitting in a slot.
            handle.Unloaded = true;
            Raylib.UnloadTexture(handle.Texture);
        }
    }
}
