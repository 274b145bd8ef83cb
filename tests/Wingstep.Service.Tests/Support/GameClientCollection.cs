namespace Wingstep.Service.Tests.Support;

/// <summary>Tests that drive the game's class-wide online state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameClientCollection
{
    public const string Name = "Game client";
}
