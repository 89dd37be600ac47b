namespace Wispwatch.Services.Date;

/// <summary>
/// The clock the date service reads. Its answer is a plain calendar value (no time zone attached):
/// the event window is compared with it as it is, so the clock decides in whose time the event runs.
/// </summary>
public abstract class ServiceClock
{
    /// <summary>The current date and time, to whatever precision the clock has; the kind is unspecified.</summary>
    public abstract DateTime Now();
}
