namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// One break of the content rules: where it is (a file relative to the resources folder, and a line and position
/// from 1, or 0 when the break belongs to the whole file), which rule it breaks and what is wrong.
/// </summary>
public sealed record ContentBreak(string File, int Line, int Position, string Rule, string Message)
{
    /// <summary>
    /// True for a note: something that works as written but that an organiser should know of (how players will meet
    /// it). Notes are listed like breaks but do not make the content unsound.
    /// </summary>
    public bool IsNote { get; init; }

    /// <summary>"locations.xml:12:5: [area-title] ...", the form editors and terminals link to; a note says "note:" first.</summary>
    public override string ToString() =>
        (Line > 0 ? $"{File}:{Line}:{Position}: " : $"{File}: ") + (IsNote ? "note: " : "") + $"[{Rule}] {Message}";
}
