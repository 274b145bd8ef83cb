using System.Globalization;
using Wingstep.Service.Endpoints;
using Wingstep.Service.Hosting;
using Wingstep.Service.Wire;
using Wingstep.Service.Wire.Replies;

namespace Wingstep.Service.Scores;

/// <summary>
/// The verified leaderboard, beside the protocol's endpoints with the same wire encoding and caller check: a
/// score counts only after its recording, replayed by the verifier, ended with exactly that score.
/// </summary>
public static class ScoreEndpoints
{
    public const int DefaultCount = 10;
    public const int MaxCount = 100;

    private const string NoTicket = "The run's ticket was not issued to this account, or it was used already.";

    public static IEndpointRouteBuilder MapScoreEndpoints(this IEndpointRouteBuilder routes)
    {
        var scores = routes.ServiceProvider.GetRequiredService<IScoreStore>();
        var options = routes.ServiceProvider.GetRequiredService<ServiceOptions>();
        var clock = routes.ServiceProvider.GetService<TimeProvider>() ?? TimeProvider.System;
        var inReview = new ClaimsInReview();
        var group = routes.MapCallerGroup("/score");
        group.Map("/ticket", (caller, cancellation) => TicketAsync(scores, clock, caller, cancellation));
        group.Map("/submit", (caller, cancellation) => SubmitAsync(scores, options.Verifier, inReview, clock, caller, cancellation));
        group.Map("/board", (caller, cancellation) => BoardAsync(scores, caller, cancellation));
        return routes;
    }

    /// <summary>Issues a one-use ticket to the caller: a run is claimed only with a ticket issued to the claiming account.</summary>
    public static async ValueTask<Envelope> TicketAsync(IScoreStore scores, TimeProvider clock, Caller caller, CancellationToken cancellation)
    {
        var ticket = Tokens.Create();
        await scores.IssueTicketAsync(caller.Account.Id, Tokens.Hash(ticket), clock.GetUtcNow(), cancellation);
        return Envelope.Ok(new TicketData(ticket));
    }

    public static async ValueTask<Envelope> SubmitAsync(IScoreStore scores, IRunVerifier? verifier, ClaimsInReview inReview, TimeProvider clock,
        Caller caller, CancellationToken cancellation)
    {
        if (verifier is null) return Envelope.Refuse("This service does not verify scores.");
        if (Params.PositiveInt(caller.Request.Params, "score", out var error) is not { } score) return Envelope.Refuse(error);
        if (Params.Text(caller.Request.Params, "ticket") is not { Length: > 0 } ticket) return Envelope.Refuse("The parameter \"ticket\" is missing.");
        if (Params.Text(caller.Request.Params, "replay") is not { Length: > 0 } text) return Envelope.Refuse("The parameter \"replay\" is missing.");
        byte[] recording;
        try
        {
            recording = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return Envelope.Refuse("The parameter \"replay\" is not Base64 text.");
        }
        var account = caller.Account.Id;
        var ticketHash = Tokens.Hash(ticket);
        // Checked before the replay too, so a claim without a ticket of its own costs the verifier nothing.
        if (!await scores.HoldsTicketAsync(account, ticketHash, cancellation)) return Envelope.Refuse(NoTicket);
        if (!inReview.TryEnter(account)) return Envelope.RefuseForNow("A run of this account is being checked already; please try again later.");
        RunVerdict verdict;
        try
        {
            verdict = await verifier.VerifyAsync(new RunClaim(recording, score, account.ToString(CultureInfo.InvariantCulture), ticket), cancellation);
        }
        finally
        {
            inReview.Leave(account);
        }
        if (!verdict.Accepted) return verdict.Busy ? Envelope.RefuseForNow(verdict.Reason) : Envelope.Refuse(verdict.Reason);
        switch (await scores.AddAsync(account, ticketHash, score, verdict.Frames, verdict.RunDigest, clock.GetUtcNow(), cancellation))
        {
            case ScoreAdded.NoTicket:
                return Envelope.Refuse(NoTicket);
            case ScoreAdded.CountedBefore:
                return Envelope.Refuse("This run was counted before.");
        }
        var board = await scores.LeaderboardAsync(account, 0, cancellation);
        var own = board.Own!;
        return Envelope.Ok(new ScoreData(own.Score, own.Rank));
    }

    public static async ValueTask<Envelope> BoardAsync(IScoreStore scores, Caller caller, CancellationToken cancellation)
    {
        // Without the parameter 10 lines are returned; asking for 250 gives 100 rather than a
        // refusal. A value that can't be read is refused, not replaced by the default.
        var count = DefaultCount;
        if (caller.Request.Params.ContainsKey("count"))
        {
            if (Params.PositiveInt(caller.Request.Params, "count", out var error) is not { } asked) return Envelope.Refuse(error);
            count = Math.Min(asked, MaxCount);
        }
        var board = await scores.LeaderboardAsync(caller.Account.Id, count, cancellation);
        return Envelope.Ok(new BoardData([.. board.Top.Select(Line)], board.Own is { } own ? Line(own) : null));
    }

    /// <summary>
    /// Converts to UTC first, so the literal Z is true, and drops fractions of a second:
    /// 14:05:09.8+02:00 ends as "12:05:09Z". The account id is left out of the reply.
    /// </summary>
    private static BoardLineData Line(LeaderboardLine line) =>
        new(line.Rank, line.Nickname, line.Score, line.VerifiedAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
}
