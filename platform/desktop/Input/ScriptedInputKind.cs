namespace Wispwatch.Platform.Desktop;

/// <summary>Kinds of scripted input.</summary>
internal enum ScriptedInputKind
{
    /// <summary>Finger down.</summary>
    Press,
    /// <summary>The held finger moves.</summary>
    Move,
    /// <summary>Finger up.</summary>
    Release,
    /// <summary>Typed characters.</summary>
    Text,
    /// <summary>A named key.</summary>
    Key,
}
