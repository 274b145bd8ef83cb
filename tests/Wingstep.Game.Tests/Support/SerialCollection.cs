namespace Wingstep.Game.Tests.Support;

/// <summary>
/// Tests of the online layer share its class-wide state (single instances, the endpoint table, the deployment
/// settings, the exchange clock, the log switch), so they run one at a time, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Class-wide state";
}
