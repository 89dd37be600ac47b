namespace Wispwatch.Platform;

/// <summary>
/// The runtime permissions the game asks for, by the phone platform's names: the one place they are written, for the
/// game that asks, the simulated phone that answers and remembers, and the tests.
/// </summary>
public static class PermissionNames
{
    /// <summary>The precise location (GPS).</summary>
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";

    /// <summary>The cameras.</summary>
    public const string Camera = "android.permission.CAMERA";
}
