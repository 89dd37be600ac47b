/// <summary>The phone platform's names for the permissions and the app's settings page.</summary>
internal static class AndroidNames
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string Camera = "android.permission.CAMERA";
    public const string ApplicationDetailsSettings = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string DefaultCategory = "android.intent.category.DEFAULT";
    public const string PackageScheme = "package";

    /// <summary>Start the activity in a new task.</summary>
    public const int FlagActivityNewTask = 0x10000000;
}
