namespace Wingstep.Desktop.Cli;

/// <summary>One option of the command line: its name, its value (if it takes one) and how it changes the options.</summary>
/// <param name="ValueName">Shown in the help, e.g. "N"; null for a flag.</param>
/// <param name="Apply">Gets the value (null for a flag) and returns the changed options; throws <see cref="CommandLineException"/> for a bad value.</param>
/// <param name="Hidden">Left out of the help (developer modes).</param>
public sealed record CommandLineOption(
    string Name,
    string? ValueName,
    string Help,
    Func<HostOptions, string?, HostOptions> Apply,
    bool Hidden = false)
{
    public bool TakesValue => ValueName is not null;
}
