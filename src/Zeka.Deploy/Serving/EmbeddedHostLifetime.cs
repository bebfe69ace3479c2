using Microsoft.Extensions.Hosting;

namespace Zeka.Deploy.Serving;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the server is part of a larger
/// program (the tool or the player), which decides when it stops.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
