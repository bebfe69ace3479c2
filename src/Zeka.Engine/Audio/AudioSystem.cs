using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Formats;

namespace Zeka.Engine.Audio;

/// <summary>
/// The sound of one world: its backend, its listener and the sources now playing or paused, which it
/// moves on once a frame after the late updates. While a real device plays, the world counts as waiting
/// for real work, so a headless run keeps sound and clock together.
/// </summary>
public sealed class AudioSystem
{
    private readonly World m_World;
    private readonly List<AudioSource> m_Active = new();
    private readonly List<AudioListener> m_Listeners = new();
    private IAudioBackend m_Backend = new HeadlessAudioBackend();
    private PendingRealWork? m_Pacing;
    private bool m_SaidSoundIsOff;

    internal AudioSystem(World world)
    {
        m_World = world;
        world.Bundles.RegisterReader(BundleAssetKinds.Audio, ReadBundleClip);
    }

    /// <summary>
    /// Bundles whose clips stream (decoded while they play) whatever their size, such as the game's
    /// music; the others follow <see cref="AudioClipLoadType.Auto"/>. Read from the thread that loads.
    /// </summary>
    public Func<string, bool>? StreamsBundle { get; set; }

    /// <summary>What plays the sound; a silent backend until the platform sets one, and when set to null.</summary>
    [AllowNull]
    public IAudioBackend Backend
    {
        get => Volatile.Read(ref m_Backend);
        set => Volatile.Write(ref m_Backend, value ?? new HeadlessAudioBackend());
    }

    /// <summary>The listener that hears; null when there is none and the world origin hears.</summary>
    public AudioListener? Listener => m_Listeners.Count == 0 ? null : m_Listeners[^1];

    public Vector3 ListenerPosition { get; private set; }

    /// <summary>The listener's right, the direction a sound pans fully right.</summary>
    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;

    /// <summary>Sources playing or paused.</summary>
    public int ActiveCount => m_Active.Count;

    /// <summary>The sources playing or paused, in no fixed order (for tools that show them).</summary>
    public IReadOnlyList<AudioSource> ActiveSources => m_Active;

    /// <summary>Reads a clip with this world's backend; any thread.</summary>
    /// <exception cref="InvalidDataException">The bytes are not audio of <paramref name="type"/>.</exception>
    public AudioClip LoadClip(string name, byte[] data, AudioFileType type, AudioClipLoadType loadType = AudioClipLoadType.Auto) =>
        AudioClip.Load(Backend, name, data, type, loadType);

    private AudioClip ReadBundleClip(BundleAssetSource source)
    {
        string file = source.Entry.File ?? string.Empty;
        if (!AudioFileTypes.TryFromFileName(file, out AudioFileType type))
        {
            throw new InvalidDataException($"\"{file}\" is not a WAV, OGG or MP3 file");
        }

        AudioClipLoadType loadType = StreamsBundle?.Invoke(source.Bundle.Name) == true ? AudioClipLoadType.Streaming : AudioClipLoadType.Auto;
        return LoadClip(source.Entry.Name, source.Bytes, type, loadType);
    }

    internal void AddListener(AudioListener listener)
    {
        m_Listeners.Remove(listener);
        m_Listeners.Add(listener);
        if (m_Listeners.Count == 2)
        {
            EngineLog.Warning($"There are {m_Listeners.Count} audio listeners; the one on {listener.SceneObject.Name} hears");
        }

        FollowListener();
    }

    internal void RemoveListener(AudioListener listener)
    {
        m_Listeners.Remove(listener);
        FollowListener();
    }

    internal void Add(AudioSource source)
    {
        if (source.ActiveSlot >= 0)
        {
            return;
        }

        if (!m_SaidSoundIsOff && !Backend.HasDevice)
        {
            m_SaidSoundIsOff = true;
            EngineLog.Info("Audio: no sound device, sound is off; sources keep their state and timing");
        }

        source.ActiveSlot = m_Active.Count;
        m_Active.Add(source);
        FollowListener();
        UpdatePacing(true);
    }

    internal void Remove(AudioSource source)
    {
        int slot = source.ActiveSlot;
        if (slot < 0)
        {
            return;
        }

        int last = m_Active.Count - 1;
        AudioSource moved = m_Active[last];
        m_Active[slot] = moved;
        moved.ActiveSlot = slot;
        m_Active.RemoveAt(last);
        source.ActiveSlot = -1;
    }

    /// <summary>One frame: the clocks move by <paramref name="unscaledDeltaTime"/>, gains follow the listener, the backend refills.</summary>
    internal void Step(float unscaledDeltaTime)
    {
        FollowListener();

        // Backwards: a source that ends swaps the last one into its slot, which was already done.
        bool anyPlaying = false;
        for (int i = m_Active.Count - 1; i >= 0; i--)
        {
            if (i >= m_Active.Count)
            {
                continue;
            }

            AudioSource source = m_Active[i];
            try
            {
                source.Advance(this, unscaledDeltaTime);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"AudioSource on {source.Name} failed");
                source.Stop();
            }

            anyPlaying |= source.IsPlaying;
        }

        UpdatePacing(anyPlaying);
        try
        {
            Backend.Update();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Audio backend update failed");
        }
    }

    private void FollowListener()
    {
        AudioListener? listener = Listener;
        if (listener is null || listener.IsDestroyed)
        {
            ListenerPosition = Vector3.Zero;
            ListenerRight = Vector3.UnitX;
            return;
        }

        ListenerPosition = listener.Transform.Position;
        ListenerRight = Vector3.Transform(Vector3.UnitX, listener.Transform.Rotation);
    }

    private void UpdatePacing(bool playing)
    {
        if (playing && Backend.HasDevice)
        {
            m_Pacing ??= m_World.RealWork.Begin();
        }
        else if (m_Pacing is not null)
        {
            m_Pacing.Dispose();
            m_Pacing = null;
        }
    }
}
