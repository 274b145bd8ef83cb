using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Wingstep.Bench.Service;

/// <summary>
/// One load run by <c>wrk</c>, outside this process so the load generator takes no CPU from the service's
/// runtime: closed-loop connections posting the given bodies in turn.
/// </summary>
internal static partial class WrkRun
{
    public const int Threads = 4;

    public static async Task<LoadResult> RunAsync(string name, string url, IReadOnlyList<string> bodies, int connections,
        TimeSpan duration, string scratchFolder)
    {
        var script = Path.Combine(scratchFolder, $"wrk-{Guid.NewGuid():N}.lua");
        await File.WriteAllTextAsync(script, Script(bodies));
        var start = new ProcessStartInfo("wrk")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Each entry is passed as one argument, so a script path with spaces needs no quoting. The
        // cast drops fractions of a second: 2.9 seconds becomes -d2s. Without --latency wrk prints
        // no percentile lines for Parse to read.
        foreach (var argument in new[]
                 {
                     $"-t{Threads}", $"-c{connections}", $"-d{(int)duration.TotalSeconds}s", "--latency", "-s", script, url,
                 })
            start.ArgumentList.Add(argument);

        using var wrk = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start.");
        var output = await wrk.StandardOutput.ReadToEndAsync();
        var errors = await wrk.StandardError.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        if (wrk.ExitCode != 0) throw new InvalidOperationException($"wrk failed: {errors}{output}");
        return Parse(name, output);
    }

    /// <summary>
    /// Each wrk thread posts its own share of the bodies in turn, so no two threads post one body at once: a body
    /// stands for one client, and a game has one request in flight. Given several times as many bodies as
    /// connections, a thread comes back to a body only long after its last request was answered. Long brackets
    /// keep the bodies as they are.
    /// </summary>
    private static string Script(IReadOnlyList<string> bodies)
    {
        if (bodies.Count < Threads) throw new ArgumentException($"wrk needs at least {Threads} bodies, one share per thread.", nameof(bodies));
        var lua = new StringBuilder("local bodies = {\n");
        foreach (var body in bodies) lua.Append("[==[").Append(body).Append("]==],\n");
        lua.Append($$"""
            }
            local threads = 0
            function setup(thread)
              thread:set("share", threads)
              threads = threads + 1
            end
            local each = math.floor(#bodies / {{Threads}})
            local next = 0
            request = function()
              next = next % each + 1
              return wrk.format("POST", nil, { ["Content-Type"] = "application/x-www-form-urlencoded" }, bodies[share * each + next])
            end
            """);
        return lua.ToString();
    }

    private static LoadResult Parse(string name, string output)
    {
        var rate = double.Parse(RequestsPerSecond().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var requests = long.Parse(RequestCount().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var failed = NonSuccess().Match(output) is { Success: true } non ? long.Parse(non.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        // wrk prints this line only when there were socket errors, so no match means zero. Group 0
        // is the whole match and is skipped; connect 0, read 3, write 0, timeout 2 gives 5.
        var errors = SocketErrors().Match(output) is { Success: true } socket
            ? socket.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture))
            : 0;
        return new LoadResult(name, requests, failed + errors, rate, Percentile(output, "50"), Percentile(output, "99"));
    }

    private static double Percentile(string output, string percent)
    {
        var match = Regex.Match(output, $@"^\s+{percent}%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        // Results are in milliseconds whatever unit wrk chose: 850us gives 0.85 and 1.2s gives
        // 1200.
        return match.Groups[2].Value switch
        {
            "us" => value / 1000,
            "s" => value * 1000,
            _ => value,
        };
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex RequestsPerSecond();

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex RequestCount();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccess();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
