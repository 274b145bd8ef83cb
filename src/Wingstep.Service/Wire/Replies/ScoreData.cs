namespace Wingstep.Service.Wire.Replies;

/// <summary>A verified score's outcome: the account's best and its place on the board.</summary>
public sealed record ScoreData(int Best, int Rank);
