using Npgsql;
using OpenTelemetry.Metrics;

namespace Wingstep.Service.Telemetry;

/// <summary>
/// Metrics for Prometheus at <c>/metrics</c>: the framework's per-route request counts and durations, Kestrel's
/// connections, the runtime's (garbage collection, thread pool), Npgsql's connection pool and command times, and
/// the service's own <see cref="ServiceMetrics"/>.
/// </summary>
public static class MetricsSetup
{
    public const string Path = "/metrics";

    public static WebApplicationBuilder AddServiceMetrics(this WebApplicationBuilder builder)
    {
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddNpgsqlInstrumentation()
            .AddMeter(ServiceMetrics.MeterName)
            .AddPrometheusExporter());
        return builder;
    }

    public static WebApplication MapServiceMetrics(this WebApplication app)
    {
        app.MapPrometheusScrapingEndpoint(Path);
        return app;
    }
}
