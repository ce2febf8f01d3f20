using Microsoft.Extensions.Hosting;

namespace Ashgrove.UpdateServer;

/// <summary>
/// Host lifetime that leaves the console alone: the default one takes over Ctrl+C, which in a
/// program hosting the server in-process would stop the server instead of the program.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
