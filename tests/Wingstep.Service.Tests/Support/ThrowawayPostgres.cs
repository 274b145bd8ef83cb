using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// A PostgreSQL server of one test's own, in a temp folder, which the test may stop and start again on the same
/// port (the shared server of <see cref="TestDatabase"/> serves other tests meanwhile). It needs Debian's server
/// binaries, without which the test reports itself skipped; the server refuses to run as root, so root runs it as
/// the postgres user.
/// </summary>
internal sealed class ThrowawayPostgres : IDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly int _port;

    private ThrowawayPostgres(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        _port = port;
    }

    public string ConnectionString => $"Host=127.0.0.1;Port={_port};Username=postgres;Database=postgres";

    public static ThrowawayPostgres Create()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")))
            : null;
        Skip.If(bin is null, "No PostgreSQL server binaries under /usr/lib/postgresql.");

        var folder = Directory.CreateTempSubdirectory("wingstep-pg-own-").FullName;
        if (AsRoot) Run("chown", "postgres", folder);
        var server = new ThrowawayPostgres(bin!, folder, FreePort());
        server.AsPostgres("initdb", "-D", server.Data, "-U", "postgres", "--auth=trust");
        server.Start();
        return server;
    }

    private string Data => Path.Combine(_folder, "data");

    public void Start() => AsPostgres("pg_ctl", "-D", Data, "-l", Path.Combine(_folder, "server.log"),
        "-o", $"-p {_port} -k {_folder} -c listen_addresses=127.0.0.1", "-w", "start");

    /// <summary>Stops the server as an administrator would, ending every connection.</summary>
    public void Stop() => AsPostgres("pg_ctl", "-D", Data, "-m", "fast", "-w", "stop");

    public void Dispose()
    {
        try
        {
            AsPostgres("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }

        Directory.Delete(_folder, recursive: true);
    }

    private static bool AsRoot => Environment.UserName == "root";

    private void AsPostgres(string tool, params string[] arguments)
    {
        if (AsRoot) Run("runuser", ["-u", "postgres", "--", Path.Combine(_bin, tool), .. arguments]);
        else Run(Path.Combine(_bin, tool), arguments);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {errors}{output.Result}");
    }

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
