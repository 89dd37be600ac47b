namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// One break of the content rules: where it is (a file relative to the resources folder, and a line and position
/// from 1, or 0 when the break belongs to the whole file), which rule it breaks and what is wrong.
/// </summary>
public sealed record ContentBreak(string File, int Line, int Position, string Rule, string Message)
{
    /// <summary>"locations.xml:12:5: [area-title] ...", the form editors and terminals link to.</summary>
    public override string ToString() =>
        Line > 0 ? $"{File}:{Line}:{Position}: [{Rule}] {Message}" : $"{File}: [{Rule}] {Message}";
}
