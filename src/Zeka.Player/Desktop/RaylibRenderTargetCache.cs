/*
 * Ties the lifetime of GPU framebuffers to engine render textures that the garbage collector
 * manages. Get answers from the texture's backend slot and makes a framebuffer only when the slot
 * holds no live one. A list pairs each framebuffer with a weak reference to its owner, which
 * ReleaseCollected polls to find framebuffers to free. Dispose frees the rest and empties the
 * slots.
 */
using Raylib_cs;
using Zeka.Engine.Platform;
using EngineRenderTexture = Zeka.Engine.Rendering.RenderTexture;

namespace Zeka.Player.Desktop;

/// <summary>Makes a framebuffer for each engine render texture on first use, and frees those of render textures the game no longer holds.</summary>
internal sealed class RaylibRenderTargetCache : IDisposable
{
    /// <summary>
    /// The owner is weak so that this list does not keep it alive; the handle is strong so that the
    /// framebuffer can still be unloaded once its owner is gone.
    /// </summary>
    private readonly List<(WeakReference<EngineRenderTexture> Owner, RaylibRenderTarget Handle)> m_Targets = new();

    public int Count => m_Targets.Count;

    /// <summary>The framebuffer of <paramref name="texture"/>, or null when it could not be made.</summary>
    public RaylibRenderTarget? Get(EngineRenderTexture texture)
    {
        if (texture.BackendHandle is RaylibRenderTarget handle && !handle.Unloaded)
        {
            return handle;
        }

        RenderTexture2D made = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        if (made.Id == 0)
        {
            EngineLog.Error($"Render texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be made; drawing into it is skipped.");
            // With the slot left empty, the next Get tries again, and logs again if that fails
            // too.
            texture.BackendHandle = null;
            return null;
        }

        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        var created = new RaylibRenderTarget(made);
        texture.BackendHandle = created;
        m_Targets.Add((new WeakReference<EngineRenderTexture>(texture), created));
        return created;
    }

    public void ReleaseCollected()
    {
        // Runs backwards because RemoveAt shifts only later entries, which have already been
        // checked.
        for (int i = m_Targets.Count - 1; i >= 0; i--)
        {
            if (!m_Targets[i].Owner.TryGetTarget(out _))
            {
                Unload(m_Targets[i].Handle);
                m_Targets.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach ((WeakReference<EngineRenderTexture> owner, RaylibRenderTarget handle) in m_Targets)
        {
            Unload(handle);
            // The slot is cleared only if it still holds this handle, so another one stored there
            // stays.
            if (owner.TryGetTarget(out EngineRenderTexture? texture) && ReferenceEquals(texture.BackendHandle, handle))
            {
                texture.BackendHandle = null;
            }
        }

        m_Targets.Clear();
    }

    private static void Unload(RaylibRenderTarget handle)
    {
        if (!handle.Unloaded)
        {
            handle.Unloaded = true;
            Raylib.UnloadRenderTexture(handle.Target);
        }
    }
}
