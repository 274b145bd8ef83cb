using System.Text;
using System.Text.RegularExpressions;
using Wingstep.Service.Payment;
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

    public static async Task<TestService> StartAsync(WireMode mode, bool sandbox = true, TempFolder? folder = null,
        Func<ServiceOptions, ServiceOptions>? configure = null)
    {
        folder ??= new TempFolder();
        var options = new ServiceOptions
        {
            DatabasePath = folder.File("service.db"),
            Encoding = mode,
            Sandbox = sandbox,
            PaymentSecret = PaymentSecret,
        };
        var host = await GameServiceHost.StartAsync(configure is null ? options : configure(options));
        return new TestService(host, folder, mode);
    }

    public ProtocolClient Client(string deviceId) => new(Http, Mode, deviceId);

    /// <summary>Signs the payment forms of every test service.</summary>
    public const string PaymentSecret = "the-test-services-payment-secret";

    /// <summary>A form token as the service issues it to the game of the account (<c>/shop/paypage</c>).</summary>
    public static string FormToken(string accountId, TimeSpan? lifetime = null) =>
        new PaymentFormTokens(Encoding.UTF8.GetBytes(PaymentSecret), lifetime ?? TimeSpan.FromMinutes(15), TimeProvider.System).Issue(long.Parse(accountId));

    /// <summary>The address of the account's payment page, as the game opens it.</summary>
    public static string PagePath(string accountId) => $"/pay-wap.html?roleid={accountId}&formtoken={FormToken(accountId)}";

    /// <summary>Pays a pack as a player would: opens the account's page and sends its form with the token it carries.</summary>
    public async Task<HttpResponseMessage> PayOnPageAsync(string accountId, string packId)
    {
        var page = await Http.GetStringAsync(PagePath(accountId));
        return await Http.PostAsync("/pay-wap.html", new FormUrlEncodedContent(
            [new("roleid", accountId), new("packid", packId), new("formtoken", FormTokenOf(page))]));
    }

    /// <summary>The form token a payment page carries.</summary>
    public static string FormTokenOf(string page) =>
        Regex.Match(page, "name=\"formtoken\" value=\"([^\"]+)\"") is { Success: true } match
            ? match.Groups[1].Value
            : throw new InvalidOperationException("The page has no form token.");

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
