using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Support;

/// <summary>A real service on loopback over a fresh database in a temp folder, deleted afterwards.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly GameServiceHost _host;

    private TestService(GameServiceHost host, TempFolder folder, WireMode mode)
    {
        _host = host;
        Folder = folder;
        Mode = mode;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 50 })
        {
            BaseAddress = new Uri(host.BaseAddress),
        };
    }

    public TempFolder Folder { get; }

    public WireMode Mode { get; }

    public HttpClient Http { get; }

    public string BaseAddress => _host.BaseAddress;

    public static async Task<TestService> StartAsync(WireMode mode, bool sandbox = true, TempFolder? folder = null)
    {
        folder ??= new TempFolder();
        var host = await GameServiceHost.StartAsync(new ServiceOptions
        {
            DatabasePath = folder.File("service.db"),
            Encoding = mode,
            Sandbox = sandbox,
        });
        return new TestService(host, folder, mode);
    }

    public ProtocolClient Client(string deviceId) => new(Http, Mode, deviceId);

    /// <summary>A client of the device, logged in: the account exists and the client holds its token.</summary>
    public async Task<ProtocolClient> LoggedInClientAsync(string deviceId)
    {
        var client = Client(deviceId);
        await client.LoginAsync();
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _host.DisposeAsync();
    }
}
