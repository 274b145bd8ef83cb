namespace Wingstep.Service.Hosting;

/// <summary>
/// The first step of a shutdown (SIGTERM, Ctrl+C): the node says it is not ready and keeps serving for the drain
/// time, so a balancer checking <c>/readyz</c> stops sending it requests before it stops listening. The server
/// then finishes the requests in flight within the grace time the host allows (see <see cref="ServiceApp"/>).
/// </summary>
internal sealed class ShutdownDrain(Readiness readiness, ServiceOptions options, TimeProvider time) : IHostedLifecycleService
{
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        readiness.StartDraining();
        if (options.ShutdownDrain <= TimeSpan.Zero) return;
        try
        {
            await Task.Delay(options.ShutdownDrain, time, cancellationToken);
        }
        catch (OperationCanceledException)
        {
            // The host's own time is up: go on stopping at once.
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
