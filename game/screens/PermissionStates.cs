/// <summary>The values of the camera permission state.</summary>
public static class PermissionStates
{
    /// <summary>Not asked yet in this screen's life.</summary>
    public const int DEFAULT = 0;

    /// <summary>Asked, and not granted.</summary>
    public const int NOT_AUTHORIZED = 1;

    /// <summary>Granted.</summary>
    public const int AUTHORIZED = 2;
}
