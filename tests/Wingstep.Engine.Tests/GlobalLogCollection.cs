namespace Wingstep.Engine.Tests;

/// <summary>Tests that capture the process-wide log run alone, so no other test's lines land in their sink.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string Name = "Global log";
}
