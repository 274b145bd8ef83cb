using Wingstep.Desktop.Cli;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;
using Wingstep.Verifier;

namespace Wingstep.Desktop.Online;

/// <summary>
/// Puts the online layer in place before the first scene is built: the service (started here when embedded),
/// the deployment settings that point the endpoint table and the payment page at it, the reachability the
/// client sees, and the desktop's SDK and URL opener stand-ins. Dispose stops an embedded service.
/// </summary>
public sealed class OnlineSetup : IDisposable
{
    public const string DatabaseFileName = "service.db";

    private static readonly Lazy<IsolatedRunVerifier> Verifier = new(static () => new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 }));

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
        if (choice is ServiceChoice.Embedded && StartEmbedded(useAes, Path.Combine(dataDir, DatabaseFileName)) is { } service)
        {
            // Loopback needs no network interface, so the client must not wait for one.
            NetTool.ReachabilityQuery = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            var port = new Uri(service.BaseAddress).Port;
            // The endpoint table keeps its label form: "*.localhost" reaches loopback (RFC 6761).
            return Apply(service, new DeploymentSettings { UseAes = useAes, ServicePort = port, PaySiteAddress = service.BaseAddress });
        }
        // No service: every request fails at once, as on a device without network.
        NetTool.ReachabilityQuery = () => NetworkReachability.NotReachable;
        return Apply(null, new DeploymentSettings { UseAes = useAes });
    }

    /// <summary>The desktop's stand-ins for the SDK and the device's URL opener.</summary>
    public static void InstallPlatform(World world, string dataDir)
    {
        world.Platform.JavaBridge = new DesktopJavaBridge(new DeviceIdFile(Path.Combine(dataDir, DeviceIdFile.FileName)));
        world.Platform.UrlOpener = new DesktopUrlOpener();
    }

    public void Dispose() => _service?.Dispose();

    private static OnlineSetup Apply(GameServiceHost? service, DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        NetMap.MasterURL = settings.ServiceHostLabel;
        Log.Info($"Game service: {settings.BaseAddressFor(settings.ServiceHostLabel)} ({(settings.UseAes ? "aes" : "plain")}), payment page at {settings.PaySiteAddress}.");
        return new OnlineSetup(service, settings);
    }

    private static GameServiceHost? StartEmbedded(bool useAes, string databasePath)
    {
        try
        {
            return GameServiceHost.StartAsync(new ServiceOptions
            {
                DatabasePath = databasePath,
                Encoding = useAes ? WireMode.Aes : WireMode.Plain,
                Sandbox = true,
                // One player's runs: one lane is plenty, and it keeps its own copy of the game apart from this one.
                Verifier = Verifier.Value,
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
