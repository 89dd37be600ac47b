namespace Wispwatch.Platform;

/// <summary>Something a routine can yield to wait on; the routine resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
