namespace Wispwatch.Platform;

/// <summary>The answer to a download request: refused with a message for the user, or started.</summary>
/// <param name="Failed">True when the download was refused and nothing runs for it.</param>
/// <param name="Message">Why it was refused (for the user), or "" when it started.</param>
public readonly record struct OfflineDownloadStart(bool Failed, string Message)
{
    /// <summary>A download that started.</summary>
    public static OfflineDownloadStart Started => new(false, "");
    /// <summary>A refusal with a message.</summary>
    public static OfflineDownloadStart Refused(string message) => new(true, message);
}
