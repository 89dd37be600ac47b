namespace Wispwatch.Platform;

/// <summary>The debug log. Never given secrets.</summary>
public interface IDebugLog
{
    /// <summary>Writes an information line.</summary>
    void Log(string message);
    /// <summary>Writes a warning line.</summary>
    void Warning(string message);
    /// <summary>Writes an error line.</summary>
    void Error(string message);
    /// <summary>The lines so far, oldest first (bounded).</summary>
    IReadOnlyList<string> Lines { get; }
}
