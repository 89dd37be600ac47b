using Microsoft.Data.Sqlite;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// One MBTiles file of a prebuilt region, opened read-only: the tileset it holds (its <c>tileset</c> metadata row, or
/// the file's name), its tile format, and its tiles as stored. Reads are taken one at a time; a tile read from here
/// goes into the service's cache, so the file is read once per tile while the cache holds it.
/// </summary>
internal sealed class RegionFile : IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _read;

    private RegionFile(string path, SqliteConnection db, string tileset, string format)
    {
        Path = path;
        _db = db;
        Tileset = tileset;
        Format = format;
        _read = db.CreateCommand();
        _read.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y;";
        _read.Parameters.Add("$z", SqliteType.Integer);
        _read.Parameters.Add("$x", SqliteType.Integer);
        _read.Parameters.Add("$y", SqliteType.Integer);
    }

    public string Path { get; }

    /// <summary>The name of the tileset the file's tiles belong to, e.g. "wispwatch".</summary>
    public string Tileset { get; }

    /// <summary>The MBTiles format row ("png", "pbf", …), empty when the file has none.</summary>
    public string Format { get; }

    /// <exception cref="TileServiceSettingsException">The file is not a tile database.</exception>
    public static RegionFile Open(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            db.Open();
            string? tileset = null, format = null;
            using (var meta = db.CreateCommand())
            {
                meta.CommandText = "SELECT name, value FROM metadata WHERE name IN ('tileset', 'format');";
                using var rows = meta.ExecuteReader();
                while (rows.Read())
                {
                    if (rows.IsDBNull(1))
                        continue;
                    if (rows.GetString(0) == "tileset") tileset = rows.GetString(1);
                    else format = rows.GetString(1);
                }
            }

            using (var probe = db.CreateCommand())
            {
                // Fails here, rather than at the first request, when the file has no tiles table.
                probe.CommandText = "SELECT 1 FROM tiles LIMIT 1;";
                probe.ExecuteScalar();
            }

            return new RegionFile(path, db, string.IsNullOrWhiteSpace(tileset) ? System.IO.Path.GetFileNameWithoutExtension(path) : tileset.Trim(),
                format?.Trim() ?? "");
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw new TileServiceSettingsException($"Regions: \"{path}\" is not an MBTiles file that can be read: {e.Message}");
        }
    }

    /// <summary>The stored bytes of a tile (XYZ numbering; the file's rows are TMS), or null when the file lacks it.</summary>
    public byte[]? Read(TileId tile)
    {
        lock (_gate)
        {
            _read.Parameters[0].Value = tile.Z;
            _read.Parameters[1].Value = tile.X;
            _read.Parameters[2].Value = tile.TmsY;
            return _read.ExecuteScalar() as byte[];
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _read.Dispose();
            _db.Dispose();
        }
    }
}
