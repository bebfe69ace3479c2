namespace Zeka.Host.Boot;

/// <summary>
/// The most bytes the boot accepts in each of its small replies: a longer reply fails like any
/// other failed request, so a broken or hostile server can never fill the memory. A data file's
/// limit is its listed size instead.
/// </summary>
internal static class BootReplyLimits
{
    /// <summary>The update-control file: six short lines.</summary>
    public const long ControlFile = 64 * 1024;

    /// <summary>The server's files.txt: room for tens of thousands of lines.</summary>
    public const long FileList = 8 * 1024 * 1024;

    /// <summary>The launch-parameter reply: one small JSON record.</summary>
    public const long LaunchParams = 64 * 1024;
}
