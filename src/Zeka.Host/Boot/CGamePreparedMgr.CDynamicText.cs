namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    /// <summary>The launch-parameter service's reply: its <see cref="data"/> is itself the JSON text of a <see cref="CDynamicParam"/>.</summary>
    public sealed class CDynamicText
    {
        public int code;
        public string? data;
        public string? message;
    }
}
