namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>The tile service gave no usable answer: nothing listens, it answered with an error, or not with tiles.</summary>
public sealed class TileServiceUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
