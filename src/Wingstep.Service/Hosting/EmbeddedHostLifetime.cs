namespace Wingstep.Service.Hosting;

/// <summary>
/// The lifetime of a service inside another program: it starts and stops when that program says so. The default
/// console lifetime would take the process's SIGTERM and Ctrl+C for itself and stop only the service, leaving
/// the program running without it.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
