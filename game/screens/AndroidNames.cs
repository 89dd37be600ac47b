/// <summary>The phone platform's names for the app's settings page (the permissions' are <see cref="Wispwatch.Platform.PermissionNames"/>).</summary>
internal static class AndroidNames
{
    public const string ApplicationDetailsSettings = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string DefaultCategory = "android.intent.category.DEFAULT";
    public const string PackageScheme = "package";

    /// <summary>Start the activity in a new task.</summary>
    public const int FlagActivityNewTask = 0x10000000;
}
