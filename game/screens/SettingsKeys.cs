/// <summary>
/// The names of everything the game keeps in the device's settings store, in one place. Integers unless said otherwise;
/// a flag counts as set when its key exists and holds 1.
/// </summary>
public static class SettingsKeys
{
    /// <summary>1: the device belongs to a tester; written by the launch gate and the tester tap.</summary>
    public const string Tester = "Tester";
    /// <summary>Wrong tester passwords typed since the last right one (kept so that a restart gives no fresh tries).</summary>
    public const string TesterWrongTries = "TesterWrongTries";
    /// <summary>Text: when the wait after wrong tester passwords ends, in milliseconds since 1970 (UTC) by the device's clock.</summary>
    public const string TesterWaitUntil = "TesterWaitUntil";
    /// <summary>1: the map runs at 30 frames per second.</summary>
    public const string PowerMap = "PowerMap";
    /// <summary>1: the AR screen runs at 30 frames per second.</summary>
    public const string PowerAR = "PowerAR";
    /// <summary>1: AR is switched off.</summary>
    public const string DisableAR = "DisableAR";
    /// <summary>Text: the player's name.</summary>
    public const string Name = "Name";
    /// <summary>Text: how to reach the player for the prize draw.</summary>
    public const string Contact = "Contact";
    /// <summary>1: the contact form was saved.</summary>
    public const string FirstLoad = "FirstLoad";
    /// <summary>1: the offers hint was shown.</summary>
    public const string OffersTooltip = "OffersTooltip";
    /// <summary>1: the spoken introduction was played.</summary>
    public const string IntroPlayed = "IntroPlayed";
    /// <summary>Text: the chosen figure; absent means "Boy1".</summary>
    public const string Player = "player";

    /// <summary>Suffix after an area's id: 1 when the area's spirit is caught.</summary>
    public const string CompleteSuffix = "Complete";
    /// <summary>Suffix after an area's id: 1 when the area's prize draw is entered.</summary>
    public const string EnteredSuffix = "Entered";
    /// <summary>Suffix after an area's id: 1 when the area's offer is claimed.</summary>
    public const string ClaimedSuffix = "Claimed";

    /// <summary>The three per-area progress suffixes, in the order the reset deletes them.</summary>
    public static readonly string[] ProgressSuffixes = [CompleteSuffix, EnteredSuffix, ClaimedSuffix];
}
