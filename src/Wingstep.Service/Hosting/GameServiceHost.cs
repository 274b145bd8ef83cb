using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Wingstep.Service.Hosting;

/// <summary>
/// The service started inside another process (the desktop game, tests, benchmarks): Kestrel on 127.0.0.1 with
/// a port the system picks. Dispose to stop it and release the database file.
/// </summary>
public sealed class GameServiceHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private GameServiceHost(WebApplication app, string baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address to put in front of the endpoint paths, e.g. "http://127.0.0.1:40123" (no trailing slash).</summary>
    public string BaseAddress { get; }

    /// <summary>Starts the service and returns once it accepts connections.</summary>
    /// <exception cref="ArgumentException">An option that cannot work (see <see cref="ServiceOptions.Validate"/>).</exception>
    /// <exception cref="InvalidDataException">The database file cannot be used.</exception>
    public static Task<GameServiceHost> StartAsync(ServiceOptions options, CancellationToken cancellation = default) =>
        StartOnAsync(options, listener: null, cancellation);

    /// <summary>
    /// Starts the service behind <paramref name="listener"/>, a socket already bound to a loopback port and
    /// listening, which the service takes over. Its port is known before the service runs, and connections made
    /// meanwhile wait in the socket's queue until the service answers them, so a client need not wait for the start.
    /// </summary>
    public static Task<GameServiceHost> StartAsync(ServiceOptions options, Socket listener, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return StartOnAsync(options, listener, cancellation);
    }

    private static async Task<GameServiceHost> StartOnAsync(ServiceOptions options, Socket? listener, CancellationToken cancellation)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (listener is { LocalEndPoint: IPEndPoint bound })
        {
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listener);
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(bound));
        }
        else
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        }
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.AddGameService(options);

        var app = builder.Build();
        try
        {
            app.MapGameService();
            await app.StartAsync(cancellation);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
            ?? throw new InvalidOperationException("The server reports no addresses.");
        return new GameServiceHost(app, addresses.Addresses.First().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
