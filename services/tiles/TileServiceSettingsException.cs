namespace Wispwatch.Services.Tiles;

/// <summary>A setting of the tile service that cannot be used; the message names the setting and the value.</summary>
public sealed class TileServiceSettingsException : Exception
{
    public TileServiceSettingsException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
