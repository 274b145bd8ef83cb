namespace Wingstep.Service.Wire;

/// <summary>
/// The reply every protocol endpoint sends: <c>code</c> 1 with optional <c>data</c>, or a refusal with <c>msg</c> (and
/// <c>data</c> where the caller needs the state the refusal leaves, such as the balance).
/// </summary>
public sealed record Envelope(int Code, object? Data, string? Msg)
{
    public const int Success = 1;
    public const int Refused = 0;

    public static Envelope Ok(object? data = null) => new(Success, data, null);

    public static Envelope Refuse(string msg, object? data = null) => new(Refused, data, msg);

    /// <summary>A refusal for now (the service had no room): <c>data</c> says <c>retry</c>, so the client keeps the request to send again.</summary>
    public static Envelope RefuseForNow(string msg) => Refuse(msg, new Replies.RetryData(true));
}
