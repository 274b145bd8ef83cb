using System.Net;
using Wingstep.Service.Scores;
using Wingstep.Service.Tests.Support;
using Wingstep.Service.Wire;
using Wingstep.Verifier;

namespace Wingstep.Service.Tests.Hosting;

public sealed class MetricsTests
{
    [Fact]
    public async Task With_metrics_on_requests_store_batches_refused_logins_and_verifier_runs_are_counted_for_Prometheus()
    {
        using var verifier = new IsolatedRunVerifier(new VerifierSettings { Lanes = 1 });
        await using var service = await TestService.StartAsync(WireMode.Plain,
            configure: o => o with { Metrics = true, LoginsPerMinute = 1, Verifier = verifier });
        var client = await service.LoggedInClientAsync("metered");
        await client.AddAsync(10);
        await client.CostAsync(3);
        using (await client.PostRawAsync("/login", client.Body("x"))) { }
        await verifier.VerifyAsync(new RunClaim([1, 2, 3], 1, client.Uid!, "ticket"));

        var text = await service.Http.GetStringAsync("/metrics");

        foreach (var series in new[]
                 {
                     "http_server_request_duration_seconds_count{", "http_route=\"/gem/cost\"",
                     "wingstep_store_batch_size_count{otel_scope_name=\"Wingstep.Service\",store=\"sqlite\"}",
                     "wingstep_store_commit_duration_seconds_bucket{", "wingstep_store_sync_duration_seconds_count",
                     "wingstep_login_refused_total", "wingstep_verifier_queue_length",
                     "wingstep_verifier_run_duration_seconds_count", "dotnet_gc_",
                 })
            Assert.Contains(series, text);
    }

    [Fact]
    public async Task Without_metrics_there_is_no_metrics_endpoint()
    {
        await using var service = await TestService.StartAsync(WireMode.Plain);

        using var reply = await service.Http.GetAsync("/metrics");

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }
}
