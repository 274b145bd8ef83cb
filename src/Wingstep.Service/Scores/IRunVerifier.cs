namespace Wingstep.Service.Scores;

/// <summary>
/// Proves a claimed score by playing its recording again. The service knows only this interface; the game that
/// can replay a run is on the other side of it, so the service does not depend on the game.
/// </summary>
public interface IRunVerifier
{
    /// <summary>Replays the claim's recording away from the calling thread and says whether it ends with the claimed score.</summary>
    Task<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken cancellation = default);
}
