using Microsoft.Data.Sqlite;
using SkiaSharp;

namespace Wispwatch.Tools.RegionBuilder;

/// <summary>
/// Finds the stored picture tiles that show nothing: every pixel one colour, as a tile service draws where its city has
/// no map data. A region of blank tiles is a region of the wrong town (or of a city file that lacks its streets).
/// </summary>
internal static class BlankTiles
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    /// <summary>How many of the file's PNG tiles are blank, and how many PNG tiles it holds; (0, 0) for a file of other tiles or none.</summary>
    public static (int Blank, int Pictures) Count(string mbtilesFile)
    {
        if (!File.Exists(mbtilesFile)) return (0, 0);
        int blank = 0, pictures = 0;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = mbtilesFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT tile_data FROM tiles";
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            var data = (byte[])reader[0];
            if (!data.AsSpan().StartsWith(PngSignature)) continue;
            using var bitmap = SKBitmap.Decode(data);
            if (bitmap == null) continue;
            pictures++;
            if (IsOneColour(bitmap)) blank++;
        }
        return (blank, pictures);
    }

    private static bool IsOneColour(SKBitmap bitmap)
    {
        var first = bitmap.GetPixel(0, 0);
        for (int y = 0; y < bitmap.Height; y += 2)
            for (int x = 0; x < bitmap.Width; x += 2)
                if (bitmap.GetPixel(x, y) != first) return false;
        return true;
    }
}
