namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    /// <summary>The steps of the boot, in the only order it goes through them.</summary>
    public enum PreparedState
    {
        /// <summary>Waiting for the launch parameters, deciding about extraction, or reading the package's lists.</summary>
        None = 0,

        /// <summary>Copying the packaged files into the data root.</summary>
        Decompression = 1,

        /// <summary>Asking the update server for the data version; a version prompt may be open.</summary>
        CheckVersion = 2,

        /// <summary>Downloading changed files; the download-error prompt may be open.</summary>
        HotUpdate = 3,

        /// <summary>The data is ready; the framework is about to start.</summary>
        Prepared = 4,
    }
}
