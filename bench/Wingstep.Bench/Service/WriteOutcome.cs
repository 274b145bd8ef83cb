namespace Wingstep.Bench.Service;

/// <summary>One balance change a client sent in the cluster trial: when it was sent and answered (Unix ms), and how.</summary>
internal sealed record WriteOutcome(long Sent, long At, bool Done, string Answer);
