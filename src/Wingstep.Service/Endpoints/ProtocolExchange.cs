using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using System.Text.Unicode;
using Wingstep.Service.Hosting;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// The steps every protocol endpoint shares: read the body within its limit, split the pairs, decode the
/// parameters, check the caller where needed, run the handler and encode its envelope. A request that cannot
/// be read gets 400 with a plain-text reason and reaches no handler.
/// </summary>
public sealed class ProtocolExchange(ServiceCodec codec, ServiceOptions options,
    ILogger<ProtocolExchange> logger)
{
    public static readonly Envelope NotLoggedIn = Envelope.Refuse("Not logged in, or the login has expired. Please log in again.");

    public const string OtherAccount = "The account id in the request does not match the login.";

    public async Task RunAsync(HttpContext http, Func<GameRequest, CancellationToken, ValueTask<Envelope>> handler)
    {
        if (await ReadRequestAsync(http) is not { } request) return;
        await WriteReplyAsync(http, await handler(request, http.RequestAborted));
    }

    /// <summary>Runs the handler for the caller the group's check makes of the request, or answers with its refusal.</summary>
    public async Task RunAsync<TCaller>(HttpContext http, Func<GameRequest, CancellationToken, ValueTask<Admission<TCaller>>> check,
        Func<TCaller, CancellationToken, ValueTask<Envelope>> handler)
        where TCaller : class
    {
        if (await ReadRequestAsync(http) is not { } request) return;
        var admission = await check(request, http.RequestAborted);
        await WriteReplyAsync(http, admission.Caller is { } caller ? await handler(caller, http.RequestAborted) : admission.Refusal!);
    }

    private async Task WriteReplyAsync(HttpContext http, Envelope envelope)
    {
        var reply = codec.EncodeReply(envelope);
        http.Response.ContentType = codec.ContentType;
        http.Response.ContentLength = reply.Length;
        await http.Response.BodyWriter.WriteAsync(reply);
    }

    /// <summary>The decoded request, or null when it was answered already: 413 over the limit, 400 with the reason when unreadable.</summary>
    private async Task<GameRequest?> ReadRequestAsync(HttpContext http)
    {
        try
        {
            var limit = options.MaxBodyBytes;
            if (http.Request.ContentLength > limit) return TooLarge(http);

            var reader = http.Request.BodyReader;
            ReadResult read;
            while (true)
            {
                try
                {
                    read = await reader.ReadAsync(http.RequestAborted);
                }
                catch (BadHttpRequestException e)
                {
                    // Kestrel's verdict on the framing (a bad chunk, a body cut short) is the client's fault, not ours.
                    if (e.StatusCode == StatusCodes.Status413PayloadTooLarge) return TooLarge(http);
                    throw new BadRequestException("The request body could not be read.");
                }

                if (read.Buffer.Length > limit)
                {
                    reader.AdvanceTo(read.Buffer.End);
                    return TooLarge(http);
                }

                if (read.IsCompleted) break;
                reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            }

            try
            {
                return Decode(read.Buffer);
            }
            finally
            {
                reader.AdvanceTo(read.Buffer.End);
            }
        }
        catch (BadRequestException e)
        {
            ServiceLog.Refused(logger, http.Request.Path, StatusCodes.Status400BadRequest, e.Message);
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync(e.Message);
            return null;
        }
    }

    private static GameRequest? TooLarge(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        return null;
    }

    private GameRequest Decode(ReadOnlySequence<byte> body)
    {
        if (body.IsSingleSegment) return Decode(body.FirstSpan);
        var whole = ArrayPool<byte>.Shared.Rent((int)body.Length);
        try
        {
            body.CopyTo(whole);
            return Decode(whole.AsSpan(0, (int)body.Length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(whole);
        }
    }

    private GameRequest Decode(ReadOnlySpan<byte> body)
    {
        if (!Utf8.IsValid(body)) throw new BadRequestException("The request body is not UTF-8 text.");
        var pairs = FormPairs.Parse(body);
        var encryptdata = Required(body, pairs.EncryptData, "encryptdata");
        return new GameRequest(Text(Required(body, pairs.AppId, "appid")), Text(Required(body, pairs.DeviceId, "deviceid")),
            Optional(body, pairs.Token), Optional(body, pairs.Uuid), codec.DecodeParams(encryptdata));
    }

    private static ReadOnlySpan<byte> Required(ReadOnlySpan<byte> body, Range? value, string key) =>
        value is { } range && !body[range].IsEmpty
            ? body[range]
            : throw new BadRequestException($"The request body lacks \"{key}\".");

    private static string? Optional(ReadOnlySpan<byte> body, Range? value) => value is { } range ? Text(body[range]) : null;

    private static string Text(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(utf8);
}
