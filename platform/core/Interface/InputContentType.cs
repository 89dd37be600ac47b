namespace Wispwatch.Platform;

/// <summary>What a text input accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any text, shown as typed.</summary>
    Standard,
    /// <summary>Any text, shown as one '*' per character.</summary>
    Password,
    /// <summary>Digits only, shown as '*'.</summary>
    Pin,
    /// <summary>Digits with an optional leading '-'.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading '-'.</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}
