namespace Wingstep.Service.Wire.Replies;

/// <summary>The top of the verified leaderboard and the caller's own line (left out when it has none).</summary>
public sealed record BoardData(IReadOnlyList<BoardLineData> Top, BoardLineData? Own);
