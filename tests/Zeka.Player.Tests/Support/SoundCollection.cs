namespace Zeka.Player.Tests.Support;

/// <summary>The tests that use the process's one audio device, on a private server; run alone, so no other test opens the device meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCollection : ICollectionFixture<SoundDeviceFixture>
{
    public const string Name = "Sound";
}
