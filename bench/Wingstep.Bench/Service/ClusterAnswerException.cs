namespace Wingstep.Bench.Service;

/// <summary>An error status in the cluster trial; <see cref="NeverSent"/> when no node saw the request.</summary>
internal sealed class ClusterAnswerException(string message, bool neverSent) : Exception(message)
{
    public bool NeverSent { get; } = neverSent;
}
