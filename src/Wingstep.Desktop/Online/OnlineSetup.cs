using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;
using Wingstep.Verifier;

namespace Wingstep.Desktop.Online;

/// <summary>
/// Puts the online layer in place before the first scene is built: the service (started here when embedded),
/// the deployment settings that point the endpoint table and the payment page at it, and on the world the
/// reachability the client sees and the desktop's SDK and URL opener stand-ins. Dispose stops an embedded
/// service.
/// An embedded service's port is bound at once, so the settings are known from the start; the service itself
/// starts in the background when the host says (<see cref="StartService"/>, once the first frame is drawn, so
/// its start does not compete with the window's), and the first login's connection waits in the port's queue
/// until the service answers it.
/// </summary>
public sealed class OnlineSetup : IDisposable
{
    public const string DatabaseFileName = "service.db";

    private static readonly Lazy<IsolatedRunVerifier> Verifier = new(static () => new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 }));

    /// <summary>What the player is told when the embedded service did not start; the log has the reason.</summary>
    public const string NotStartedTitle = "Playing offline";
    public const string DamagedMessage = "The saved online data\nis damaged (see the log).";
    public const string NotStartedMessage = "The game service did\nnot start (see the log).";

    private readonly Socket? _listener;
    private readonly Func<Task<GameServiceHost?>>? _startService;
    private Task<GameServiceHost?>? _service;
    private string? _startFailure;

    private OnlineSetup(Socket? listener, Func<Task<GameServiceHost?>>? startService, DeploymentSettings settings)
    {
        _listener = listener;
        _startService = startService;
        Settings = settings;
    }

    public DeploymentSettings Settings { get; }

    public static OnlineSetup Start(ServiceChoice choice, bool useAes, string dataDir)
    {
        if (choice is ServiceChoice.At at)
        {
            var address = at.BaseAddress.AbsoluteUri.TrimEnd('/');
            return Apply(null, null, new DeploymentSettings { UseAes = useAes, ServiceBaseAddress = address, PaySiteAddress = address });
        }
        if (choice is ServiceChoice.Embedded && BindLoopbackPort() is { } listener)
        {
            var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
            var databasePath = Path.Combine(dataDir, DatabaseFileName);
            // The service gets the very keys and app id the game installs, not whatever was in force before.
            var shipped = new DeploymentSettings { UseAes = useAes };
            // The endpoint table keeps its label form: "*.localhost" reaches loopback (RFC 6761).
            OnlineSetup? setup = null;
            setup = Apply(listener, () => setup!.StartEmbedded(shipped, databasePath, listener), new DeploymentSettings
            {
                UseAes = useAes,
                AppId = shipped.AppId,
                Keys = shipped.Keys,
                ServicePort = port,
                PaySiteAddress = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}"),
            });
            return setup;
        }
        // No service: nothing is sent at all.
        return Apply(null, null, new DeploymentSettings { UseAes = useAes, Offline = true });
    }

    /// <summary>Starts the embedded service in the background, if there is one and it is not started yet.</summary>
    public void StartService()
    {
        if (_startService is not null) _service ??= Task.Run(_startService);
    }

    /// <summary>
    /// Once, after the embedded service failed to start: what to tell the player on screen. The start runs on a
    /// worker; the main loop asks, so the message is shown from the main thread.
    /// </summary>
    public string? TakeStartFailure() => Interlocked.Exchange(ref _startFailure, null);

    /// <summary>The desktop's reachability of the service and its stand-ins for the SDK and the device's URL opener.</summary>
    public void InstallPlatform(World world, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Platform.Reachability = new DesktopNetworkReachability(Settings.BaseAddressFor(Settings.ServiceHostLabel));
        world.Platform.JavaBridge = new DesktopJavaBridge(new DeviceIdFile(Path.Combine(dataDir, DeviceIdFile.FileName)));
        world.Platform.UrlOpener = new DesktopUrlOpener();
    }

    /// <summary>Stops the embedded service, waiting for its start first if it is still starting.</summary>
    public void Dispose()
    {
        if (_service is null) _listener?.Dispose();
        else _service.GetAwaiter().GetResult()?.Dispose();
    }

    private static OnlineSetup Apply(Socket? listener, Func<Task<GameServiceHost?>>? startService, DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        NetMap.MasterURL = settings.ServiceHostLabel;
        Log.Info(settings.Offline
            ? "Game service: none; playing offline."
            : $"Game service: {settings.BaseAddressFor(settings.ServiceHostLabel)} ({(settings.UseAes ? "aes" : "plain")}), payment page at {settings.PaySiteAddress}.");
        return new OnlineSetup(listener, startService, settings);
    }

    private static Socket? BindLoopbackPort()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(backlog: 128);
            return listener;
        }
        catch (SocketException e)
        {
            listener.Dispose();
            Log.Error($"The embedded game service found no loopback port ({e.Message}); playing offline.");
            return null;
        }
    }

    private async Task<GameServiceHost?> StartEmbedded(DeploymentSettings shipped, string databasePath, Socket listener)
    {
        try
        {
            return await GameServiceHost.StartAsync(new ServiceOptions
            {
                DatabasePath = databasePath,
                Encoding = shipped.UseAes ? WireMode.Aes : WireMode.Plain,
                Keys = shipped.Keys,
                CatalogueAppId = shipped.AppId,
                Sandbox = true,
                // One player's runs: one lane is plenty, and it keeps its own copy of the game apart from this one.
                Verifier = Verifier.Value,
            }, listener);
        }
        catch (Exception e)
        {
            // Closing the port turns the waiting requests into refused ones: the game plays without its service as
            // it would without network, and the database file is left as it was.
            listener.Dispose();
            Log.Error($"The embedded game service did not start ({e.Message}); playing offline.");
            _startFailure = e.InnerException is DamagedDatabaseException ? DamagedMessage : NotStartedMessage;
            return null;
        }
    }
}
