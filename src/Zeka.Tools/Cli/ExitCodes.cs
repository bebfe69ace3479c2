namespace Zeka.Tools.Cli;

internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The command ran but a file or folder was bad or could not be written.</summary>
    public const int Failure = 1;

    /// <summary>The command line itself was wrong; the usage text was printed.</summary>
    public const int Usage = 2;
}
