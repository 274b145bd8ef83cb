using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Wingstep.Service.Endpoints;
using Wingstep.Service.Payment;
using Wingstep.Service.Scores;
using Wingstep.Service.Storage;
using Wingstep.Service.Telemetry;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>The service's composition, shared by the standalone program and the embedded host.</summary>
public static class ServiceApp
{
    /// <summary>The rate limiter policy of <c>/login</c>.</summary>
    public const string LoginPolicy = "login";

    /// <summary>Registers the store, the codec, the exchange and the login limit for the given options.</summary>
    public static WebApplicationBuilder AddGameService(this WebApplicationBuilder builder, ServiceOptions options)
    {
        options.Validate();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(_ => GameStores.Open(DatabaseTarget.Parse(options.DatabasePath), options.CatalogueAppId));
        // Beside the game store, whose tables (the accounts) it refers to, so it opens after it.
        builder.Services.AddSingleton(services =>
            ScoreStores.Open(DatabaseTarget.Parse(options.DatabasePath), services.GetRequiredService<IGameStore>()));
        builder.Services.AddSingleton(new ServiceCodec(options.Encoding, options.Keys));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<Readiness>();
        builder.Services.AddHostedService<ShutdownDrain>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownDrain + options.ShutdownGrace);
        builder.Services.AddSingleton<ProtocolExchange>();
        builder.Services.AddSingleton<StorageFaultLog>();
        builder.Services.AddSingleton(new PaymentFormTokens(PaymentSecret(options), options.PaymentFormLifetime, TimeProvider.System));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = WriteTooManyLoginsAsync;
            limiter.AddPolicy(LoginPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.LoginsPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
        });
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        if (options.Metrics) builder.AddServiceMetrics();
        return builder;
    }

    /// <summary>Adds the error handler, the rate limiter and every endpoint group; unknown paths fall through to 404.</summary>
    public static WebApplication MapGameService(this WebApplication app)
    {
        // Open the database now, so a bad file stops the start instead of the first request.
        _ = app.Services.GetRequiredService<IGameStore>();
        _ = app.Services.GetRequiredService<IScoreStore>();
        app.UseExceptionHandler(errors => errors.Run(WriteInternalErrorAsync));
        app.UseStorageFaultAnswer();
        app.UseRateLimiter();
        app.MapHealthEndpoints();
        if (app.Services.GetRequiredService<ServiceOptions>().Metrics) app.MapServiceMetrics();
        app.MapAccountEndpoints();
        app.MapSyncEndpoints();
        app.MapShopEndpoints();
        app.MapPaymentEndpoints();
        app.MapScoreEndpoints();
        return app;
    }

    /// <summary>The configured secret, or one made for this run alone.</summary>
    private static byte[] PaymentSecret(ServiceOptions options) =>
        options.PaymentSecret is { } secret ? Encoding.UTF8.GetBytes(secret) : RandomNumberGenerator.GetBytes(32);

    private static async ValueTask WriteTooManyLoginsAsync(OnRejectedContext rejected, CancellationToken cancellation)
    {
        ServiceMetrics.LoginsRefused.Add(1);
        var response = rejected.HttpContext.Response;
        if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync("Too many logins from this address; try again in a minute.", cancellation);
    }

    /// <summary>An unexpected failure: logged by the handler middleware, answered without any detail.</summary>
    private static async Task WriteInternalErrorAsync(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status500InternalServerError;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync("The service failed on this request.");
    }
}
