using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Desktop.Online;

/// <summary>
/// Puts the online layer in place before the first scene is built: the service (started here when embedded),
/// the deployment settings that point the endpoint table and the payment page at it, and on the world the
/// reachability the client sees and the desktop's SDK and URL opener stand-ins. Dispose stops an embedded
/// service.
/// </summary>
public sealed class OnlineSetup : IDisposable
{
    public const string DatabaseFileName = "service.db";

    private readonly GameServiceHost? _service;

    private OnlineSetup(GameServiceHost? service, DeploymentSettings settings)
    {
        _service = service;
        Settings = settings;
    }

    public DeploymentSettings Settings { get; }

    /// <summary>The embedded service's own address, or null when none runs in this process.</summary>
    public string? EmbeddedAddress => _service?.BaseAddress;

    public static OnlineSetup Start(ServiceChoice choice, bool useAes, string dataDir)
    {
        if (choice is ServiceChoice.At at)
        {
            var address = at.BaseAddress.AbsoluteUri.TrimEnd('/');
            return Apply(null, new DeploymentSettings { UseAes = useAes, ServiceBaseAddress = address, PaySiteAddress = address });
        }
        if (choice is ServiceChoice.Embedded)
        {
            // The service gets the very keys and app id the game installs, not whatever was in force before.
            var shipped = new DeploymentSettings { UseAes = useAes };
            if (StartEmbedded(shipped, Path.Combine(dataDir, DatabaseFileName)) is { } service)
            {
                var port = new Uri(service.BaseAddress).Port;
                // The endpoint table keeps its label form: "*.localhost" reaches loopback (RFC 6761).
                return Apply(service, new DeploymentSettings
                {
                    UseAes = useAes,
                    AppId = shipped.AppId,
                    Keys = shipped.Keys,
                    ServicePort = port,
                    PaySiteAddress = service.BaseAddress,
                });
            }
        }
        // No service: nothing is sent at all.
        return Apply(null, new DeploymentSettings { UseAes = useAes, Offline = true });
    }

    /// <summary>The desktop's reachability of the service and its stand-ins for the SDK and the device's URL opener.</summary>
    public void InstallPlatform(World world, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Platform.Reachability = new DesktopNetworkReachability(Settings.BaseAddressFor(Settings.ServiceHostLabel));
        world.Platform.JavaBridge = new DesktopJavaBridge(new DeviceIdFile(Path.Combine(dataDir, DeviceIdFile.FileName)));
        world.Platform.UrlOpener = new DesktopUrlOpener();
    }

    public void Dispose() => _service?.Dispose();

    private static OnlineSetup Apply(GameServiceHost? service, DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        NetMap.MasterURL = settings.ServiceHostLabel;
        Log.Info(settings.Offline
            ? "Game service: none; playing offline."
            : $"Game service: {settings.BaseAddressFor(settings.ServiceHostLabel)} ({(settings.UseAes ? "aes" : "plain")}), payment page at {settings.PaySiteAddress}.");
        return new OnlineSetup(service, settings);
    }

    private static GameServiceHost? StartEmbedded(DeploymentSettings shipped, string databasePath)
    {
        try
        {
            return GameServiceHost.StartAsync(new ServiceOptions
            {
                DatabasePath = databasePath,
                Encoding = shipped.UseAes ? WireMode.Aes : WireMode.Plain,
                Keys = shipped.Keys,
                CatalogueAppId = shipped.AppId,
                Sandbox = true,
            }).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // The game plays without its service as it would without network; the file is left as it was.
            Log.Error($"The embedded game service did not start ({e.Message}); playing offline.");
            return null;
        }
    }
}
