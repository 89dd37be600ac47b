namespace Hollowmere.Classes;

/// <summary>The state of a spirit during a capture. The capture screens own the transitions.</summary>
public enum ARPointStatus
{
    /// <summary>Stands still at its position.</summary>
    Static = 0,

    /// <summary>Moves along its path.</summary>
    Moving = 1,

    /// <summary>Held by the player in a capture screen; no longer moves.</summary>
    Restrained = 2,

    /// <summary>Being drawn into the capture bottle.</summary>
    Capturing = 3,

    /// <summary>Caught.</summary>
    Captured = 4,
}
