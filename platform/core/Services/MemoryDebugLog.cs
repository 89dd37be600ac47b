namespace Wispwatch.Platform;

/// <summary>The debug log kept in memory (the last <see cref="Capacity"/> lines), optionally echoed to a writer. Thread-safe.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    private readonly Queue<string> _lines = new();
    private readonly TextWriter? _echo;

    /// <summary>Creates a log; lines are also written to <paramref name="echo"/> when given.</summary>
    public MemoryDebugLog(TextWriter? echo = null, int capacity = 2000)
    {
        _echo = echo;
        Capacity = capacity;
    }

    /// <summary>Most lines kept.</summary>
    public int Capacity { get; }

    /// <summary>Raised after a line was added (on the writing thread).</summary>
    public event Action<string>? LineAdded;

    /// <inheritdoc />
    public void Log(string message) => Add(message);
    /// <inheritdoc />
    public void Warning(string message) => Add("warning: " + message);
    /// <inheritdoc />
    public void Error(string message) => Add("error: " + message);

    /// <inheritdoc />
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
        _echo?.WriteLine(line);
        LineAdded?.Invoke(line);
    }
}
