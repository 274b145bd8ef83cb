namespace Wingstep.Service.Scores;

/// <summary>
/// What the replay of a claim showed. An accepted run carries the digest of what was played (seed and the frames of
/// the claimed game), so the same run is never counted twice, whoever sends it. A claim refused only because the
/// verifier had no room for it (<see cref="Busy"/>) may be sent again later.
/// </summary>
public sealed record RunVerdict(bool Accepted, string Reason, int Frames, byte[] RunDigest, bool Busy = false)
{
    public const string BusyReason = "The service is busy checking other runs; please try again later.";

    public static RunVerdict Accept(int frames, byte[] runDigest) => new(true, "", frames, runDigest);

    public static RunVerdict Refuse(string reason, int frames = 0) => new(false, reason, frames, []);

    public static RunVerdict NoRoom(string reason = BusyReason) => new(false, reason, 0, [], Busy: true);
}
