using System.CommandLine;
using System.CommandLine.Help;

namespace Wispwatch.Tools;

/// <summary>
/// How every organisers' tool reads its command line: declared options and arguments, <c>--help</c> (also <c>-h</c>,
/// <c>-?</c>) listing every one of them, and a wrong command line answered with its reason and exit code 2.
/// </summary>
public static class ToolCommandLine
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// The content folder option, <c>--Resources DIR</c>; <c>--resources</c> is the older spelling, still accepted.
    /// </summary>
    public static Option<string?> ResourcesOption(string description) => new("--Resources", "--resources")
    {
        Description = description,
        HelpName = "DIR",
    };

    /// <summary>The city option, <c>--City FILE</c> (a city configuration); <c>--city</c> is accepted too.</summary>
    public static Option<string?> CityOption(string description) => new("--City", "--city")
    {
        Description = description,
        HelpName = "FILE",
    };

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="command"/> of the tool <paramref name="name"/>: on <c>--help</c> writes the help to
    /// <paramref name="output"/> and answers 0; on a wrong command line writes the reasons to <paramref name="errors"/>
    /// and answers <see cref="UsageError"/>; otherwise answers what <paramref name="run"/> does with the parse.
    /// </summary>
    public static int Run(string name, RootCommand command, string[] args, TextWriter output, TextWriter errors, Func<ParseResult, int> run)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(run);
        var parse = command.Parse(SplitEquals(command, args));
        if (parse.Action is HelpAction)
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) errors.WriteLine($"{name}: {error.Message}");
            errors.WriteLine($"(run {name} --help for the options)");
            return UsageError;
        }
        return run(parse);
    }

    // "--Key=value" is the settings' own spelling; an option whose name holds a ':' is not split there by the parser.
    private static string[] SplitEquals(RootCommand command, string[] args)
    {
        var names = command.Options.SelectMany(o => o.Aliases.Append(o.Name)).ToHashSet(StringComparer.Ordinal);
        var split = new List<string>(args.Length);
        foreach (var arg in args)
        {
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 && names.Contains(arg[..eq])) split.AddRange([arg[..eq], arg[(eq + 1)..]]);
            else split.Add(arg);
        }
        return split.ToArray();
    }

    /// <summary>The first existing path with this relative name in the working folder, the program's folder, or above either; null when none.</summary>
    public static string? FindUp(string relative, bool file)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, relative);
                if (file ? File.Exists(candidate) : Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
