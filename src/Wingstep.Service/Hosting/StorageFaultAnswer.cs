using System.Globalization;
using Wingstep.Service.Storage;

namespace Wingstep.Service.Hosting;

/// <summary>
/// Answers a request that failed on the database with 503 and <c>Retry-After</c>, so a client tries again as it
/// would after a lost connection, instead of 500 and a stack trace per request.
/// </summary>
internal static class StorageFaultAnswer
{
    /// <summary>A PostgreSQL node is back within a second of its server; a stopped SQLite store sends clients to another node or a restart.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    public static IApplicationBuilder UseStorageFaultAnswer(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<StorageFaultLog>();
        return app.Use(async (http, next) =>
        {
            try
            {
                await next(http);
            }
            catch (Exception e) when (StorageFaults.IsStorageFault(e) && !http.Response.HasStarted)
            {
                log.Failed(e);
                http.Response.Clear();
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                http.Response.Headers.RetryAfter = ((int)RetryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                http.Response.ContentType = "text/plain; charset=utf-8";
                await http.Response.WriteAsync("The service cannot reach its storage; try again shortly.");
            }
        });
    }
}
