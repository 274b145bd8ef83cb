using System.Globalization;
using System.Text.Json.Nodes;
using NetCore;
using Wingstep.Engine.Diagnostics;
using Wingstep.Game.Scores;

/// <summary>
/// The verified leaderboard of the game service: a finished game's score goes there with the recording of its
/// run, which the service plays again before it counts the score; the board lists the top scores and the player's rank.
/// </summary>
public sealed class ScoreNet : BaseNet<ScoreNet>
{
    public const int TopCount = 10;

    // The service replays the run before it answers, which takes longer than other requests; it is sent once,
    // since a second send would only find the run already counted.
    private const int SubmitTimeoutMs = 30000;

    /// <summary>The best score the service has verified for this account; -1 until an answer says.</summary>
    public int SubmittedBest { get; private set; } = -1;

    /// <summary>The latest leaderboard answer.</summary>
    public LeaderboardPage? Board { get; private set; }

    /// <summary>Raised on the main loop with each leaderboard the service sends.</summary>
    public event Action<LeaderboardPage>? BoardLoaded;

    /// <summary>Raised on the main loop when a leaderboard was asked for and none came.</summary>
    public event Action? BoardFailed;

    public void Submit(int score, byte[] recording) =>
        HttpManager.Instance?.DoPost(false, NetMap.ScoreSubmit, HttpManager.ShowTag, SubmitTimeoutMs, 1,
            new JsonObject { ["score"] = score, ["replay"] = Convert.ToBase64String(recording), ["uuid"] = HttpManager.Instance?.Uid });

    public void LoadBoard() => HttpManager.Instance?.ShowPost(NetMap.ScoreBoard, new JsonObject { ["count"] = TopCount, ["uuid"] = HttpManager.Instance?.Uid });

    public void OnSubmitSuccess(JsonObject? msg)
    {
        if (!JsonRead.TryInt(msg?["best"], out var best) || !JsonRead.TryInt(msg?["rank"], out var rank))
        {
            Log.Error("Score reply without best and rank: " + JsonRead.Text(msg));
            return;
        }
        SubmittedBest = best;
        Tip(string.Format(CultureInfo.InvariantCulture, "Your best of {0} counts on the online board, at number {1}.", best, rank));
    }

    public void OnSubmitError(JsonObject? msg) => Tip("Your score did not count on the online board: " + (HttpManager.TextForm(msg?["msg"]) ?? "the game service gave no reason."));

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
        manager.RegisterDataCallBack(NetMap.ScoreSubmit, OnSubmitSuccess, OnSubmitError);
        manager.RegisterDataCallBack(NetMap.ScoreBoard, OnBoardSuccess, OnBoardError);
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
