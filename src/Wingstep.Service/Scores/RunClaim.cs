namespace Wingstep.Service.Scores;

/// <summary>A score as a player submitted it: the recording of the run, the account that sent it and the ticket it
/// names, which the service issued to that account.</summary>
public sealed record RunClaim(byte[] Recording, int Score, string Account, string Ticket);
