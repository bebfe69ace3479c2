using Zeka.Engine.Scene;
using Zeka.Engine.Time;

namespace Zeka.Engine.Assets;

/// <summary>
/// A bundle being opened on a worker thread. The open counts as real work for the frame pacer
/// until the worker ends. The bundle itself is made on the main thread, on the first read of
/// <see cref="AssetBundle"/> once <see cref="IsDone"/>.
/// </summary>
public sealed class AssetBundleOpenRequest : IFrameAwaitable
{
    private readonly Task<BundleContents> m_Read;
    private readonly LoadedBundles m_Registry;
    private bool m_Made;
    private AssetBundle? m_Bundle;

    internal AssetBundleOpenRequest(string path, World world)
    {
        Path = path;
        m_Registry = world.Bundles;
        IImageDecoder decoder = world.Bundles.ImageDecoder;
        PendingRealWork work = world.RealWork.Begin();
        m_Read = Task.Run(() =>
        {
            using (work)
            {
                return BundleFileReader.Read(path, decoder);
            }
        });
    }

    public string Path { get; }

    public bool IsDone => m_Read.IsCompleted;

    /// <summary>Why the open failed, once done; null when it succeeded or is still running.</summary>
    public string? Error => m_Read.IsCompleted && m_Read.Exception?.InnerException is { } ex ? ex.Message : null;

    /// <summary>
    /// The open bundle once done, or null (with an error in the log) when the file could not be
    /// opened; null while running. Call on the main thread.
    /// </summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (!IsDone || m_Made)
            {
                return m_Bundle;
            }

            m_Made = true;
            if (m_Read.IsCompletedSuccessfully)
            {
                m_Bundle = AssetBundle.Create(Path, m_Read.Result, m_Registry);
            }
            else
            {
                Platform.EngineLog.Error($"Bundle {Path} could not be opened: {Error}");
            }

            return m_Bundle;
        }
    }
}
