namespace Wispwatch.Platform;

/// <summary>An intent as the phone would receive it.</summary>
/// <param name="Action">For example "android.settings.APPLICATION_DETAILS_SETTINGS".</param>
/// <param name="Data">A URI such as "package:org.example.app", or null.</param>
/// <param name="Flags">Intent flags as the integer the phone receives.</param>
/// <param name="Categories">Categories such as "android.intent.category.DEFAULT", or null for none.</param>
public sealed record AppIntent(string Action, string? Data, int Flags, IReadOnlyList<string>? Categories = null);
