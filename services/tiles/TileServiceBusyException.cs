namespace Wispwatch.Services.Tiles;

/// <summary>Every render slot stayed taken for longer than a request may wait; the service answers 503.</summary>
public sealed class TileServiceBusyException(string message) : Exception(message);
