namespace Wispwatch.Platform;

/// <summary>Runtime permissions ("android.permission.CAMERA", "android.permission.ACCESS_FINE_LOCATION").</summary>
public interface IPermissionService
{
    /// <summary>Whether the permission is granted now.</summary>
    bool IsGranted(string permission);
    /// <summary>Shows the system's permission prompt. The answer arrives later and is not returned by the call.</summary>
    void Request(string permission);
}
