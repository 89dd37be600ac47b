/*
 * Takes the example's code and its promised output out of the README, so that the consumer test
 * runs exactly what readers see. Read normalises line endings first, because Section and both
 * patterns look for bare \n, and fails an assertion when a piece is missing.
 */
using System.Text.RegularExpressions;

namespace LocationTriggering.Package.Tests;

/// <summary>The example program of the library's README and the output the README says it prints.</summary>
internal sealed partial class ReadmeExample
{
    private ReadmeExample(string code, string output)
    {
        Code = code;
        Output = output;
    }

    public string Code { get; }

    public string Output { get; }

    public static ReadmeExample Read(string readmePath)
    {
        string text = File.ReadAllText(readmePath).ReplaceLineEndings("\n");
        var example = Section(text, "## Example");
        var code = CodeBlock().Match(example);
        var output = OutputBlock().Match(example);
        Assert.True(code.Success, "The README's example section has no C# block.");
        Assert.True(output.Success, "The README's example section does not say what the example prints.");
        return new ReadmeExample(code.Groups[1].Value, output.Groups[1].Value.TrimEnd('\n'));
    }

    private static string Section(string text, string heading)
    {
        int start = text.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"The README has no section {heading}.");
        // The search starts behind the matched heading, its two newlines included. "\n## " does
        // not match "\n### ", so subsections stay in the section.
        int end = text.IndexOf("\n## ", start + heading.Length + 2, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    /// <summary>
    /// Singleline lets the dot cross lines, and the lazy group stops at the first closing fence.
    /// </summary>
    [GeneratedRegex("```csharp\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex CodeBlock();

    [GeneratedRegex("It prints:\n\n```text\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex OutputBlock();
}
