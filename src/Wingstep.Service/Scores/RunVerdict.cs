namespace Wingstep.Service.Scores;

/// <summary>
/// What the replay of a claim showed. An accepted run carries the digest of what was played (seed, starting
/// preferences, every frame), so the same run is never counted twice, whoever sends it.
/// </summary>
public sealed record RunVerdict(bool Accepted, string Reason, int Frames, byte[] RunDigest)
{
    public static RunVerdict Accept(int frames, byte[] runDigest) => new(true, "", frames, runDigest);

    public static RunVerdict Refuse(string reason, int frames = 0) => new(false, reason, frames, []);
}
