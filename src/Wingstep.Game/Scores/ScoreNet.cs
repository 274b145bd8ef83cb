using System.Globalization;
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Replay;
using Wingstep.Game.Scores;

/// <summary>
/// The verified leaderboard of the game service: a finished game's score goes there with the recording of its
/// run, which the service plays again before it counts the score; the board lists the top scores and the player's rank.
/// A run is claimed with a one-use ticket the service issued to the logged-in player, which the recording holds; a
/// fresh one is asked for at each login and after each claim.
/// </summary>
public sealed class ScoreNet : BaseNet<ScoreNet>
{
    public const int TopCount = 10;

    // The service replays the run before it answers, which takes longer than other requests; it is sent once,
    // since a second send would only find the run already counted.
    public const int SubmitTimeoutMs = 30000;

    private bool _ticketAsked;

    /// <summary>Raised on the main loop after each login.</summary>
    public static event Action? LoggedIn;

    /// <summary>Raised on the main loop with each answer to a claim: true when it is final (counted or refused for
    /// good), false when the service only had no room for it now or no answer came.</summary>
    public static event Action<bool>? ClaimAnswered;

    /// <summary>The ticket the next run is claimed with; null until the service issued one, and again once it is used.</summary>
    public string? Ticket { get; private set; }

    /// <summary>The best score the service has verified for this account; -1 until an answer says.</summary>
    public int SubmittedBest { get; private set; } = -1;

    /// <summary>The latest leaderboard answer.</summary>
    public LeaderboardPage? Board { get; private set; }

    /// <summary>Raised on the main loop with each leaderboard the service sends.</summary>
    public event Action<LeaderboardPage>? BoardLoaded;

    /// <summary>Raised on the main loop when a leaderboard was asked for and none came.</summary>
    public event Action? BoardFailed;

    /// <summary>Claims the run's score with the ticket its recording holds, and asks for a fresh ticket for the next.</summary>
    public void Submit(RunRecording run)
    {
        HttpManager.Instance?.DoPost(false, NetMap.ScoreSubmit, HttpManager.ShowTag, SubmitTimeoutMs, 1, new JsonObject
        {
            ["score"] = run.FinalScore,
            ["ticket"] = run.Ticket,
            ["replay"] = Convert.ToBase64String(run.ToBytes()),
            ["uuid"] = HttpManager.Instance?.Uid,
        }, givenUp: static () => ClaimAnswered?.Invoke(false));
        if (run.Ticket != Ticket) return;
        Ticket = null;
        AskForTicket();
    }

    /// <summary>Called by the login service after each login: a ticket for the next run, and a chance to send a kept claim.</summary>
    public void OnLoggedIn()
    {
        // A ticket belongs to the account, not to the login: one held stays good; an ask that got no answer is made again.
        _ticketAsked = false;
        if (Ticket is null) AskForTicket();
        LoggedIn?.Invoke();
    }

    public void LoadBoard() => HttpManager.Instance?.ShowPost(NetMap.ScoreBoard, new JsonObject { ["count"] = TopCount, ["uuid"] = HttpManager.Instance?.Uid });

    public void OnSubmitSuccess(JsonObject? msg)
    {
        if (!JsonRead.TryInt(msg?["best"], out var best) || !JsonRead.TryInt(msg?["rank"], out var rank))
        {
            Log.Error("Score reply without best and rank: " + JsonRead.Text(msg));
            return;
        }
        SubmittedBest = best;
        ClaimAnswered?.Invoke(true);
        Tip(string.Format(CultureInfo.InvariantCulture, "Your best of {0} counts on the online board.\nYou are number {1} there.", best, rank));
    }

    public void OnSubmitError(JsonObject? msg)
    {
        var later = msg?["data"] is JsonObject data && JsonRead.Text(data["retry"]) == "true";
        ClaimAnswered?.Invoke(!later);
        var reason = HttpManager.TextForm(msg?["msg"]) ?? "the game service gave no reason.";
        Tip(later ? "Your score is not checked yet: " + reason + " It is sent again later." : "Your score did not count on the online board: " + reason);
    }

    public void OnTicketSuccess(JsonObject? msg)
    {
        _ticketAsked = false;
        if (HttpManager.TextForm(msg?["ticket"]) is { Length: > 0 } ticket) Ticket = ticket;
        else Log.Error("Ticket reply without a ticket: " + JsonRead.Text(msg));
    }

    public void OnTicketError(JsonObject? msg)
    {
        _ticketAsked = false;
        Log.Warning("No ticket for the next run: " + (HttpManager.TextForm(msg?["msg"]) ?? ""));
    }

    public void OnBoardSuccess(JsonObject? msg)
    {
        if (msg?["top"] is not JsonArray top)
        {
            Log.Error("Leaderboard reply without a list: " + JsonRead.Text(msg));
            BoardFailed?.Invoke();
            return;
        }
        var entries = new List<LeaderboardEntry>();
        foreach (var node in top)
        {
            if (ReadEntry(node) is { } entry) entries.Add(entry);
            else Log.Error("Leaderboard entry skipped: " + JsonRead.Text(node));
        }
        var own = ReadEntry(msg["own"]);
        if (own is not null) SubmittedBest = own.Score;
        Board = new LeaderboardPage(entries, own);
        BoardLoaded?.Invoke(Board);
    }

    public void OnBoardError(JsonObject? msg)
    {
        Log.Warning("Leaderboard not loaded: " + (HttpManager.TextForm(msg?["msg"]) ?? ""));
        BoardFailed?.Invoke();
    }

    protected override void OnInitNet()
    {
        base.OnInitNet();
        if (HttpManager.Instance is not { } manager) return;
        manager.RegisterDataCallBack(NetMap.ScoreTicket, OnTicketSuccess, OnTicketError);
        manager.RegisterDataCallBack(NetMap.ScoreSubmit, OnSubmitSuccess, OnSubmitError);
        manager.RegisterDataCallBack(NetMap.ScoreBoard, OnBoardSuccess, OnBoardError);
    }

    internal static new void ResetClassWideState()
    {
        BaseNet<ScoreNet>.ResetClassWideState();
        LoggedIn = null;
        ClaimAnswered = null;
    }

    // One request at a time: a ticket asked for twice would leave the first unused.
    private void AskForTicket()
    {
        if (_ticketAsked || HttpManager.Instance is not { } manager) return;
        _ticketAsked = true;
        manager.ShowPost(NetMap.ScoreTicket, new JsonObject { ["uuid"] = manager.Uid });
    }

    private static void Tip(string text) => SMGameManager.instance?.BroadcastEvent(EventID.PopuTips, [text]);

    private static LeaderboardEntry? ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        if (!JsonRead.TryInt(o["rank"], out var rank) || !JsonRead.TryInt(o["score"], out var score)) return null;
        if (HttpManager.TextForm(o["nickname"]) is not { } nickname || HttpManager.TextForm(o["date"]) is not { } dateText) return null;
        if (!DateTimeOffset.TryParse(dateText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)) return null;
        return new LeaderboardEntry(rank, nickname, score, date);
    }
}
