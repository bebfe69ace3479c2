namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// The tests that run the host in this process. Its managers' Instance accessors, the script
/// environment and the bridges' script tables are process-wide, as on a phone, so these run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessHostCollection
{
    public const string Name = "Host in process";
}
