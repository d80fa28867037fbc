using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace LapRacer.Engine;

/// <summary>
/// How every program of the repository reads its command line: <c>--help</c> lists the options, <c>--version</c>
/// prints the name and <see cref="AppVersion"/>, and a mistake prints one line and exits with 2.
/// </summary>
public static class CommandLineRun
{
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> when they hold no mistake; returns the exit code.</summary>
    public static int Run(RootCommand command, string name, string[] args, Func<ParseResult, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        foreach (var v in command.Options.OfType<VersionOption>()) v.Action = new PrintVersion(name);
        var result = command.Parse(args);
        var config = new InvocationConfiguration { Output = output, Error = error };
        if (result.Action is HelpAction) return result.Invoke(config);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{result.Errors[0].Message} ({name} --help lists the options.)");
            return UsageError;
        }
        return result.Action is null ? run(result) : result.Invoke(config);
    }

    /// <summary>The help text the command prints for <c>--help</c>.</summary>
    public static string Help(RootCommand command)
    {
        var text = new StringWriter();
        Run(command, "", ["--help"], _ => 0, text, text);
        return text.ToString();
    }

    /// <summary>
    /// An option with one value, read by <paramref name="read"/>, which throws <see cref="FormatException"/> with the
    /// reason a value is wrong. A missing value is a mistake of its own, never the next option taken as the value.
    /// Without <paramref name="byDefault"/> an option not given reads as default(T).
    /// </summary>
    public static Option<T> Valued<T>(string name, string valueName, string description, Func<string, T> read, Func<T>? byDefault = null)
    {
        var option = new Option<T>(name)
        {
            HelpName = valueName,
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = byDefault is null ? null : _ => byDefault(),
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0) return byDefault is null ? default! : byDefault();
                try { return read(r.Tokens[0].Value); }
                catch (FormatException e)
                {
                    r.AddError($"Option {name}: {e.Message}");
                    return default!;
                }
            },
        };
        option.Validators.Add(r =>
        {
            if (!r.Implicit && r.Tokens.Count == 0) r.AddError($"Option {name} needs a value.");
        });
        return option;
    }

    /// <summary>A reader of whole numbers from <paramref name="min"/> to <paramref name="max"/>; <paramref name="what"/> names one in errors ("a width").</summary>
    public static Func<string, int> WholeNumber(int min, int max, string what) => value =>
    {
        if (!long.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"'{value}' is not a whole number.");
        if (n < min || n > max)
            throw new FormatException(max == int.MaxValue ? $"{what} must be {min} or more, not {value}." : $"{what} must be from {min} to {max}, not {value}.");
        return (int)n;
    };

    sealed class PrintVersion(string name) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"{name} {AppVersion.Text}");
            return 0;
        }
    }
}
