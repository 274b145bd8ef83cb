namespace Wingstep.Service.Wire.Replies;

/// <summary>One line of the board; the date is UTC in ISO 8601.</summary>
public sealed record BoardLineData(int Rank, string Nickname, int Score, string Date);
