namespace Zeka.Player.EndToEnd.Tests;

/// <summary>The tests that run a player session in this process: one at a time, since they share its process-wide state.</summary>
[CollectionDefinition(Name)]
public sealed class PlayerSessionCollection
{
    public const string Name = "in-process player sessions";
}
