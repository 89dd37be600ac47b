namespace Wispwatch.Services.Date;

/// <summary>Where the date service takes the time it answers with.</summary>
public enum DateClockMode
{
    /// <summary>The machine's clock, shown as the wall time of a named time zone.</summary>
    System,

    /// <summary>A clock that starts at a configured moment when the service starts and then runs in real time.</summary>
    Demo,
}
