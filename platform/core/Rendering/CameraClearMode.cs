namespace Wispwatch.Platform;

/// <summary>What a camera's viewport is filled with before the scene is drawn.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with <see cref="Camera.ClearColour"/>.</summary>
    SolidColour,
    /// <summary>Fill with the target's sky (a plain gradient from horizon to zenith).</summary>
    Sky,
    /// <summary>Keep what earlier cameras drew (only depth is cleared), so this camera draws on top.</summary>
    None,
}
