namespace Wingstep.Desktop.Tests.Support;

/// <summary>Tests that read the global log or change the online layer's class-wide settings run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string Name = "Global log";
}
