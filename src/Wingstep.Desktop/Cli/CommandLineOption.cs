using System.CommandLine;

namespace Wingstep.Desktop.Cli;

/// <summary>
/// One option of the command line: the System.CommandLine option that reads it and how its value changes the
/// host options. Made with <see cref="Flag"/> or <see cref="Value{T}"/>, which also give every option the same
/// messages for a missing, stray or bad value.
/// </summary>
public abstract class CommandLineOption
{
    private CommandLineOption()
    {
    }

    public abstract Option Symbol { get; }

    public string Name => Symbol.Name;

    /// <summary>Shown in the help, e.g. "N"; null for a flag.</summary>
    public string? ValueName => Symbol.HelpName;

    public string Help => Symbol.Description ?? "";

    /// <summary>Left out of the help (developer modes).</summary>
    public bool Hidden => Symbol.Hidden;

    public bool TakesValue => ValueName is not null;

    /// <summary>A switch without a value.</summary>
    public static CommandLineOption Flag(string name, string help, Func<HostOptions, HostOptions> apply, bool hidden = false)
    {
        var option = new Option<Converted<bool>>(name)
        {
            Description = help,
            Hidden = hidden,
            // One token is let in only so that "--headless=yes" gets its own message rather than a stray argument.
            Arity = ArgumentArity.ZeroOrOne,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                if (result.Tokens.Count > 0) result.AddError($"{name} takes no value.");
                return new Converted<bool>(true);
            },
        };
        return new Bound<bool>(option, (o, _) => apply(o), convert: null);
    }

    /// <summary>An option with one value; <paramref name="convert"/> gets the name and the text and throws
    /// <see cref="CommandLineException"/> for a bad value. Given more than once, the last value counts.</summary>
    public static CommandLineOption Value<T>(
        string name, string valueName, string help, Func<string, string, T> convert, Func<HostOptions, T, HostOptions> apply, bool hidden = false)
    {
        var option = new Option<Converted<T>>(name)
        {
            Description = help,
            HelpName = valueName,
            Hidden = hidden,
            // A missing value is reported here, in the same words for every option, rather than by the library.
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                var value = result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
                // An unknown option is no value: "--trace --frmes 3" is a typo, not a file named "--frmes".
                if (value is null || value.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError($"{name} needs a value ({valueName}).");
                    return null;
                }
                try
                {
                    return new Converted<T>(convert(name, value));
                }
                catch (CommandLineException e)
                {
                    result.AddError(e.Message);
                    return null;
                }
            },
        };
        return new Bound<T>(option, apply, convert);
    }

    /// <summary>Applies the option when the command line has it.</summary>
    internal abstract HostOptions ApplyTo(HostOptions options, ParseResult result);

    /// <summary>
    /// The library drops an empty value ("--trace=" or "--trace ''") as if none were given; it was given, only
    /// empty, and gets the same message as any other bad value.
    /// </summary>
    /// <exception cref="CommandLineException">The option is given an empty value it does not take.</exception>
    internal abstract void CheckEmptyValue(IReadOnlyList<string> args);

    // The value travels wrapped: the library gives bool options a parsing of their own, which would turn
    // "--encoding AES" into a stray argument before our message could be given.
    private sealed record Converted<T>(T Value);

    private sealed class Bound<T>(Option<Converted<T>> option, Func<HostOptions, T, HostOptions> apply, Func<string, string, T>? convert)
        : CommandLineOption
    {
        public override Option Symbol => option;

        internal override HostOptions ApplyTo(HostOptions options, ParseResult result) =>
            result.GetResult(option) is not null && result.GetValue(option) is { } converted ? apply(options, converted.Value) : options;

        internal override void CheckEmptyValue(IReadOnlyList<string> args)
        {
            if (convert is null) return;
            for (var i = 0; i < args.Count; i++)
            {
                if (args[i] == Name + "=" || (args[i] == Name && i + 1 < args.Count && args[i + 1].Length == 0)) convert(Name, "");
            }
        }
    }
}
