namespace Wispwatch.Platform;

/// <summary>Runtime permissions, by the names in <see cref="PermissionNames"/>.</summary>
public interface IPermissionService
{
    /// <summary>Whether the permission is granted now.</summary>
    bool IsGranted(string permission);
    /// <summary>
    /// Shows the system's permission prompt. The answer arrives later and is not returned by the call. A permission the
    /// player has refused is not asked again: only the app's settings page changes it then.
    /// </summary>
    void Request(string permission);
    /// <summary>True while the system's prompt for the permission is up, unanswered (the app waits for the player).</summary>
    bool IsAsking(string permission);
}
