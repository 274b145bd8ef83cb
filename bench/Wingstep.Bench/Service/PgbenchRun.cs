using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace Wingstep.Bench.Service;

/// <summary>
/// One run of <c>pgbench</c>: closed-loop clients, each running one SQL script over and over on a connection of
/// its own, prepared, as fast as the server answers. It is what the server does with no service in front.
/// </summary>
internal static partial class PgbenchRun
{
    public static async Task<LoadResult> RunAsync(string name, string server, string script, int clients, TimeSpan duration,
        string scratchFolder)
    {
        var file = Path.Combine(scratchFolder, $"pgbench-{Guid.NewGuid():N}.sql");
        await File.WriteAllTextAsync(file, script);
        var target = new NpgsqlConnectionStringBuilder(server);
        var start = new ProcessStartInfo("pgbench") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
                 {
                     "-n", "-M", "prepared", $"-c{clients}", $"-j{WrkRun.Threads}", $"-T{(int)duration.TotalSeconds}",
                     "-f", file, "-h", target.Host!, "-p", target.Port.ToString(CultureInfo.InvariantCulture),
                     "-U", target.Username!, target.Database!,
                 })
            start.ArgumentList.Add(argument);
        if (target.Password is { } password) start.Environment["PGPASSWORD"] = password;

        using var pgbench = Process.Start(start) ?? throw new InvalidOperationException("pgbench did not start.");
        var errors = pgbench.StandardError.ReadToEndAsync();
        var output = await pgbench.StandardOutput.ReadToEndAsync();
        await pgbench.WaitForExitAsync();
        if (pgbench.ExitCode != 0) throw new InvalidOperationException($"pgbench failed: {await errors}{output}");
        var failed = Failed().Match(output) is { Success: true } f ? long.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return new LoadResult(name, long.Parse(Processed().Match(output).Groups[1].Value, CultureInfo.InvariantCulture), failed,
            double.Parse(Rate().Match(output).Groups[1].Value, CultureInfo.InvariantCulture), double.NaN, double.NaN);
    }

    [GeneratedRegex(@"tps = ([\d.]+)")]
    private static partial Regex Rate();

    [GeneratedRegex(@"number of transactions actually processed: (\d+)")]
    private static partial Regex Processed();

    [GeneratedRegex(@"number of failed transactions: (\d+)")]
    private static partial Regex Failed();
}
