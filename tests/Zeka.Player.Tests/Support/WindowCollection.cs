namespace Zeka.Player.Tests.Support;

/// <summary>The tests that share one X display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
