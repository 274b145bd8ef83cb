using Wingstep.Engine.Diagnostics;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Tests.Support;

/// <summary>A real service on loopback over a fresh database in a temp folder, deleted afterwards.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly GameServiceHost _host;

    static TestService()
    {
        // The client's AES reply decoding logs a line per reply; the tests read replies, not the log.
        Log.SetSinks();
    }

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

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _host.DisposeAsync();
    }
}
