namespace Wingstep.Service.Scores;

/// <summary>A score as a player submitted it: the recording of the run and the account that sent it.</summary>
public sealed record RunClaim(byte[] Recording, int Score, string Account);
