using System.Text;
using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// The steps every protocol endpoint shares: read the body within its limit, split the pairs, decode the
/// parameters, check the caller where needed, run the handler and encode its envelope. A request that cannot
/// be read gets 400 with a plain-text reason and reaches no handler.
/// </summary>
public sealed class ProtocolExchange(ServiceCodec codec, IGameStore store, ServiceOptions options,
    ILogger<ProtocolExchange> logger)
{
    public static readonly Envelope NotLoggedIn = Envelope.Refuse("Not logged in, or the login has expired. Please log in again.");

    private const string OtherAccount = "The account id in the request does not match the login.";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public async Task RunAsync(HttpContext http, Func<GameRequest, CancellationToken, ValueTask<Envelope>> handler)
    {
        GameRequest request;
        try
        {
            var body = await ReadBodyAsync(http);
            if (body is null)
            {
                http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }

            request = Decode(body);
        }
        catch (BadRequestException e)
        {
            ServiceLog.Refused(logger, http.Request.Path, e.Message);
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync(e.Message);
            return;
        }

        var envelope = await handler(request, http.RequestAborted);
        var reply = codec.EncodeReply(WireJson.Serialize(envelope));
        http.Response.ContentType = codec.ContentType;
        http.Response.ContentLength = reply.Length;
        await http.Response.Body.WriteAsync(reply);
    }

    /// <summary>Runs the handler only for a caller whose token is the current one of the account it names.</summary>
    public Task RunAsCallerAsync(HttpContext http, Func<Caller, CancellationToken, ValueTask<Envelope>> handler) =>
        RunAsync(http, async (request, cancellation) =>
        {
            if (Claim(request) is not { } credential
                || await store.AuthenticateAsync(credential.AccountId, credential.TokenHash, cancellation) is not { } account)
                return NotLoggedIn;

            // The parameters name the account again; acting on one while logged in as another is refused,
            // whatever JSON type names it.
            if (!Params.NamesOnly(request.Params, "uuid", account.Id)) return Envelope.Refuse(OtherAccount);

            return await handler(new Caller(account, request), cancellation);
        });

    /// <summary>
    /// Runs the handler for a request that names an account and carries a token, leaving the token to be checked
    /// by the store operation the handler runs; the refusals come in the same order as for a checked caller.
    /// </summary>
    public Task RunAsClaimAsync(HttpContext http, Func<ClaimedCaller, CancellationToken, ValueTask<Envelope>> handler) =>
        RunAsync(http, async (request, cancellation) =>
        {
            if (Claim(request) is not { } credential) return NotLoggedIn;
            var caller = new ClaimedCaller(credential, request);
            if (!Params.NamesOnly(request.Params, "uuid", credential.AccountId))
                return await caller.RefuseAsync(store, OtherAccount, cancellation);

            return await handler(caller, cancellation);
        });

    private static Credential? Claim(GameRequest request) =>
        !string.IsNullOrEmpty(request.Token) && long.TryParse(request.Uuid, out var accountId)
            ? new Credential(accountId, Tokens.Hash(request.Token))
            : null;

    private GameRequest Decode(string body)
    {
        var pairs = FormPairs.Parse(body);
        var encryptdata = Required(pairs, "encryptdata");
        return new GameRequest(Required(pairs, "appid"), Required(pairs, "deviceid"), pairs.GetValueOrDefault("token"),
            pairs.GetValueOrDefault("uuid"), codec.DecodeParams(encryptdata));
    }

    private static string Required(IReadOnlyDictionary<string, string> pairs, string key) =>
        pairs.TryGetValue(key, out var value) && value.Length > 0
            ? value
            : throw new BadRequestException($"The request body lacks \"{key}\".");

    /// <summary>The body as text, or null when it is over the limit.</summary>
    private async Task<string?> ReadBodyAsync(HttpContext http)
    {
        var limit = options.MaxBodyBytes;
        if (http.Request.ContentLength > limit) return null;

        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's verdict on the framing (a bad chunk, a body cut short) is the client's fault, not ours.
            if (e.StatusCode == StatusCodes.Status413PayloadTooLarge) return null;
            throw new BadRequestException("The request body could not be read.");
        }

        try
        {
            return StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new BadRequestException("The request body is not UTF-8 text.");
        }
    }
}
