namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    /// <summary>The three launch parameters, from the service or from the native side.</summary>
    public sealed class CDynamicParam
    {
        /// <summary>The application version under store review.</summary>
        public string? reviewVersion;

        /// <summary>Replaces the update-control file's address for this run.</summary>
        public string? updateUrl;

        /// <summary>Replaces the game server's address for this run.</summary>
        public string? gameServerUrl;
    }
}
