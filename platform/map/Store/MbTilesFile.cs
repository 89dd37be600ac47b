using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wispwatch.Platform.Map;

/// <summary>
/// One MBTiles 1.3 file: an SQLite database with a <c>metadata</c> table (name/value) and a <c>tiles</c> table whose rows
/// are in TMS order (row 0 at the south). Opened for writing by a download (write-ahead log while it runs, so a kill
/// leaves a consistent database; back to a plain journal at the end so the file stands alone) or for reading by the map.
/// Not thread-safe: one instance per thread.
/// </summary>
internal sealed class MbTilesFile : IDisposable
{
    private readonly SqliteConnection _db;
    private SqliteCommand? _read;
    private SqliteCommand? _write;
    private SqliteTransaction? _tx;

    private MbTilesFile(SqliteConnection db, string path)
    {
        _db = db;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens an existing file read-only; null when it does not exist or is not a tile database.</summary>
    public static MbTilesFile? OpenRead(string path) => OpenExisting(path, SqliteOpenMode.ReadOnly);

    /// <summary>
    /// Opens an existing file to change its rows, leaving its journal mode as it is (a sealed file stays whole on its
    /// own); null when it does not exist or is not a tile database.
    /// </summary>
    public static MbTilesFile? OpenChange(string path) => OpenExisting(path, SqliteOpenMode.ReadWrite);

    private static MbTilesFile? OpenExisting(string path, SqliteOpenMode mode)
    {
        if (!File.Exists(path)) return null;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        try
        {
            db.Open();
            var f = new MbTilesFile(db, path);
            f.CountTiles();
            return f;
        }
        catch (SqliteException)
        {
            db.Dispose();
            return null;
        }
    }

    /// <summary>Opens (creating when needed) a file for writing, with its tables.</summary>
    public static MbTilesFile OpenWrite(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        db.Open();
        var f = new MbTilesFile(db, path);
        f.Exec("PRAGMA journal_mode=WAL;");
        f.Exec("PRAGMA synchronous=NORMAL;");
        f.Exec("CREATE TABLE IF NOT EXISTS metadata (name TEXT NOT NULL, value TEXT);");
        f.Exec("CREATE UNIQUE INDEX IF NOT EXISTS metadata_name ON metadata (name);");
        f.Exec("CREATE TABLE IF NOT EXISTS tiles (zoom_level INTEGER NOT NULL, tile_column INTEGER NOT NULL, tile_row INTEGER NOT NULL, tile_data BLOB NOT NULL);");
        f.Exec("CREATE UNIQUE INDEX IF NOT EXISTS tile_index ON tiles (zoom_level, tile_column, tile_row);");
        return f;
    }

    /// <summary>Writes the metadata rows (replacing earlier values).</summary>
    public void WriteMetadata(IEnumerable<KeyValuePair<string, string>> values)
    {
        using var tx = _db.BeginTransaction();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO metadata (name, value) VALUES ($n, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value;";
        var n = cmd.Parameters.Add("$n", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Text);
        foreach (var kv in values)
        {
            n.Value = kv.Key;
            v.Value = kv.Value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The metadata rows.</summary>
    public Dictionary<string, string> ReadMetadata()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT name, value FROM metadata;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) if (!r.IsDBNull(0)) result[r.GetString(0)] = r.IsDBNull(1) ? "" : r.GetString(1);
        return result;
    }

    /// <summary>Tiles stored.</summary>
    public int CountTiles()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM tiles;";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The XYZ ids of every stored tile.</summary>
    public HashSet<TileId> StoredTiles()
    {
        var set = new HashSet<TileId>();
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT zoom_level, tile_column, tile_row FROM tiles;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) set.Add(TileId.FromTms(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return set;
    }

    /// <summary>Every stored tile with its bytes, one row at a time (the bytes of one tile in memory at once).</summary>
    public IEnumerable<(TileId Tile, byte[] Data)> EnumerateTiles()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT zoom_level, tile_column, tile_row, tile_data FROM tiles;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            yield return (TileId.FromTms(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), r.IsDBNull(3) ? [] : (byte[])r.GetValue(3));
    }

    /// <summary>Removes the given tiles (absent ones are ignored) in one transaction; returns how many were removed.</summary>
    public int DeleteTiles(IEnumerable<TileId> tiles)
    {
        using var tx = _db.BeginTransaction();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y;";
        var z = cmd.Parameters.Add("$z", SqliteType.Integer);
        var x = cmd.Parameters.Add("$x", SqliteType.Integer);
        var y = cmd.Parameters.Add("$y", SqliteType.Integer);
        int removed = 0;
        foreach (var t in tiles)
        {
            z.Value = t.Z;
            x.Value = t.X;
            y.Value = t.TmsY;
            removed += cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return removed;
    }

    /// <summary>The stored bytes of a tile, or null.</summary>
    public byte[]? ReadTile(TileId tile)
    {
        if (_read == null)
        {
            _read = _db.CreateCommand();
            _read.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y;";
            _read.Parameters.Add("$z", SqliteType.Integer);
            _read.Parameters.Add("$x", SqliteType.Integer);
            _read.Parameters.Add("$y", SqliteType.Integer);
        }
        _read.Parameters[0].Value = tile.Z;
        _read.Parameters[1].Value = tile.X;
        _read.Parameters[2].Value = tile.TmsY;
        return _read.ExecuteScalar() as byte[];
    }

    /// <summary>Stores a tile inside the open batch (see <see cref="BeginBatch"/>), replacing an earlier copy.</summary>
    public void WriteTile(TileId tile, byte[] data)
    {
        if (_write == null)
        {
            _write = _db.CreateCommand();
            _write.CommandText = "INSERT OR REPLACE INTO tiles (zoom_level, tile_column, tile_row, tile_data) VALUES ($z, $x, $y, $d);";
            _write.Parameters.Add("$z", SqliteType.Integer);
            _write.Parameters.Add("$x", SqliteType.Integer);
            _write.Parameters.Add("$y", SqliteType.Integer);
            _write.Parameters.Add("$d", SqliteType.Blob);
        }
        _write.Transaction = _tx;
        _write.Parameters[0].Value = tile.Z;
        _write.Parameters[1].Value = tile.X;
        _write.Parameters[2].Value = tile.TmsY;
        _write.Parameters[3].Value = data;
        _write.ExecuteNonQuery();
    }

    /// <summary>Starts a transaction that groups tile writes (many small commits are slow).</summary>
    public void BeginBatch() => _tx ??= _db.BeginTransaction();

    /// <summary>Commits the open batch, if any.</summary>
    public void CommitBatch()
    {
        if (_tx == null) return;
        _tx.Commit();
        _tx.Dispose();
        _tx = null;
    }

    /// <summary>Folds the write-ahead log into the file and goes back to a plain journal, so the file is complete on its own.</summary>
    public void Seal()
    {
        CommitBatch();
        Exec("PRAGMA wal_checkpoint(TRUNCATE);");
        Exec("PRAGMA journal_mode=DELETE;");
    }

    /// <summary>The answer of <c>PRAGMA integrity_check</c> ("ok" for a sound file).</summary>
    public string IntegrityCheck()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The first answer of <c>PRAGMA quick_check</c> ("ok" for a sound file); much faster than the full check.</summary>
    public string QuickCheck()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private void Exec(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try { CommitBatch(); } catch (SqliteException) { }
        _read?.Dispose();
        _write?.Dispose();
        _db.Dispose();
    }
}
