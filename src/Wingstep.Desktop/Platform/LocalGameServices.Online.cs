/*
 * Shows the service's board once its answer arrives, with nothing opened while waiting.
 * TryShowOnlineBoard subscribes to the two ScoreNet events and starts the load; the first answer
 * ends the wait through StopAsking, and then either draws the page or falls back to
 * ShowLocalBoard. _boardAsked is true exactly while the handlers are subscribed.
 */
using System.Globalization;
using System.Numerics;
using NetCore;
using Wingstep.Game.Scores;

namespace Wingstep.Desktop.Platform;

/// <summary>The online half of the leaderboard screen: the game service's verified scores, the player's own line marked.</summary>
public sealed partial class LocalGameServices
{
    private bool _boardAsked;

    /// <summary>Asks the service for its board when logged in to it; false when offline, so the local one shows.</summary>
    private bool TryShowOnlineBoard()
    {
        if (string.IsNullOrEmpty(HttpManager.Instance?.Token)) return false;
        var scores = ScoreNet.Instacne;
        // Asking again while waiting loads again but does not subscribe twice, so one answer opens
        // one screen.
        if (!_boardAsked)
        {
            scores.BoardLoaded += OnBoardLoaded;
            scores.BoardFailed += OnBoardFailed;
        }
        // Set before LoadBoard, since the handlers ignore an answer that comes while this is
        // false.
        _boardAsked = true;
        scores.LoadBoard();
        return true;
    }

    private void OnBoardFailed()
    {
        if (!_boardAsked) return;
        StopAsking();
        ShowLocalBoard();
    }

    private void OnBoardLoaded(LeaderboardPage page)
    {
        if (!_boardAsked) return;
        StopAsking();
        // The player's line is added only when its rank is not in the top: ranks 1 to 10 with own
        // rank 57 give 11 lines, with own rank 3 just the 10.
        var lines = page.Own is { } own && page.Top.All(l => l.Rank != own.Rank) ? [.. page.Top, own] : page.Top;
        // At least one row's height is kept for an empty board; three lines take 354.
        var screen = Open(LeaderboardScreenName, "LEADERBOARD", Math.Max(1, lines.Count) * 118f);
        var caption = page.Own is { } mine
            ? string.Create(CultureInfo.InvariantCulture, $"Verified scores · you are number {mine.Rank}")
            : "Verified scores · yours counts after a game";
        PlatformScreen.AddLabel(screen.Card, "Board", lines.Count == 0 ? "No verified scores yet" : caption, 46f, new Vector2(0f, 170f), PlatformScreen.Muted);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Without an own line the right side is null, so no row is marked.
            var isOwn = line.Rank == page.Own?.Rank;
            var row = screen.AddRow("Row" + (i + 1), 230f + i * 118f, 100f);
            var ink = isOwn ? PlatformScreen.Primary : PlatformScreen.Ink;
            var rank = PlatformScreen.AddRowText(row, "Rank", line.Rank.ToString(CultureInfo.InvariantCulture), 48f, PlatformScreen.Muted, right: false);
            rank.Size = new Vector2(100f, rank.Size.Y);
            var name = PlatformScreen.AddRowText(row, "Nickname", line.Nickname, 44f, ink, right: false, margin: 140f);
            name.Size = new Vector2(330f, name.Size.Y);
            PlatformScreen.AddRowText(row, "Score", line.Score.ToString(CultureInfo.InvariantCulture), 52f, ink, right: false, margin: 480f);
            PlatformScreen.AddRowText(row, "Date", line.Date.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture), 38f, PlatformScreen.Muted, right: true);
        }
        screen.PressOnBack(screen.AddButton("Close", "Close", new Vector2(0f, -100f), new Vector2(360f, 120f), PlatformScreen.Primary, screen.Close));
    }

    private void StopAsking()
    {
        _boardAsked = false;
        ScoreNet.Instacne.BoardLoaded -= OnBoardLoaded;
        ScoreNet.Instacne.BoardFailed -= OnBoardFailed;
    }
}
