namespace Wingstep.Game.Tests;

/// <summary>
/// Game tests share class-wide state (single instances, pools, events, the process log), so they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
