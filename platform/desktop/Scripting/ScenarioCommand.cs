namespace Wispwatch.Platform.Desktop;

/// <summary>One line of a scenario: its verb, its words, and the text after the verb as written (for <c>type</c>).</summary>
/// <param name="Line">1-based line number in the file.</param>
/// <param name="Verb">The command, lower case (e.g. "walk-to").</param>
/// <param name="Arguments">The words after the verb.</param>
/// <param name="Rest">Everything after the verb and one space, unchanged.</param>
public sealed record ScenarioCommand(int Line, string Verb, IReadOnlyList<string> Arguments, string Rest)
{
    /// <summary>Argument <paramref name="index"/> as a number (invariant culture: a dot for decimals).</summary>
    public double Number(int index) => double.Parse(Arguments[index], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Argument <paramref name="index"/> as a number, or <paramref name="fallback"/> when it is not given.</summary>
    public double Number(int index, double fallback) => index < Arguments.Count ? Number(index) : fallback;

    /// <inheritdoc />
    public override string ToString() => Rest.Length == 0 ? $"line {Line}: {Verb}" : $"line {Line}: {Verb} {Rest}";
}
