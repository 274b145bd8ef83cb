using Wingstep.Service.Endpoints;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>The service's composition, shared by the standalone program and the embedded host.</summary>
public static class ServiceApp
{
    /// <summary>Registers the store, the codec and the exchange for the given options.</summary>
    public static WebApplicationBuilder AddGameService(this WebApplicationBuilder builder, ServiceOptions options)
    {
        options.Validate();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IGameStore>(_ => new SqliteGameStore(options.DatabasePath, options.CatalogueAppId));
        builder.Services.AddSingleton(new ServiceCodec(options.Encoding, options.Keys));
        builder.Services.AddSingleton<ProtocolExchange>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        return builder;
    }

    /// <summary>Adds the error handler and every endpoint group; unknown paths fall through to 404.</summary>
    public static WebApplication MapGameService(this WebApplication app)
    {
        // Open the database now, so a bad file stops the start instead of the first request.
        _ = app.Services.GetRequiredService<IGameStore>();
        app.UseExceptionHandler(errors => errors.Run(WriteInternalErrorAsync));
        app.MapAccountEndpoints();
        app.MapSyncEndpoints();
        app.MapShopEndpoints();
        app.MapPaymentEndpoints();
        return app;
    }

    /// <summary>An unexpected failure: logged by the handler middleware, answered without any detail.</summary>
    private static async Task WriteInternalErrorAsync(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status500InternalServerError;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync("The service failed on this request.");
    }
}
