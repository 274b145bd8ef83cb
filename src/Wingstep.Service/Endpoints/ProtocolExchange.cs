using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;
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

    private const int DrainBytes = 1024 * 1024;
    private static readonly TimeSpan DrainPatience = TimeSpan.FromSeconds(1);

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
            // A body without a length is found too large only while the client still sends it; closing on unread
            // bytes resets the connection and the client may lose the 413. Room to read a bounded rest lets it hear.
            if (http.Request.ContentLength is null && http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = limit + DrainBytes;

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
                    if (!read.IsCompleted) await DrainAsync(reader, http.RequestAborted);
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

    /// <summary>Reads and drops what is left of a refused body, up to the room given above and for a short while.</summary>
    private static async Task DrainAsync(PipeReader reader, CancellationToken aborted)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        patience.CancelAfter(DrainPatience);
        try
        {
            while (true)
            {
                var read = await reader.ReadAsync(patience.Token);
                reader.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted) return;
            }
        }
        catch (Exception e) when (e is BadHttpRequestException or OperationCanceledException or IOException)
        {
            // Past the room, too slow, or gone: the connection closes after the 413, as it would have anyway.
        }
    }

    private static GameRequest? TooLarge(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        // The unread rest of the body leaves the connection unusable; said in the reply, no client sends on it again.
        http.Response.Headers.Connection = "close";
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
