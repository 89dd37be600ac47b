using System.Net.Http.Json;
using System.Text.Json;
using SkiaSharp;
using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// The game's map style from a tile service, found through its list of tilesets: the tile address, the zooms it has
/// and the attribution it asks to be shown. Tiles are fetched a few at a time and decoded once.
/// </summary>
internal sealed class MapTiles : IDisposable
{
    private const int InParallel = 6;
    private readonly HttpClient _http;
    private readonly string _template;
    private readonly Dictionary<TileId, SKBitmap?> _fetched = new();

    private MapTiles(HttpClient http, string template, int minZoom, int maxZoom, string attribution, (double Latitude, double Longitude) centre)
    {
        Centre = centre;
        _http = http;
        _template = template;
        MinZoom = minZoom;
        MaxZoom = maxZoom;
        Attribution = attribution;
    }

    public int MinZoom { get; }

    public int MaxZoom { get; }

    /// <summary>The middle of the tileset's city, degrees, as its document gives it (0, 0 when it gives none).</summary>
    public (double Latitude, double Longitude) Centre { get; }

    /// <summary>The words the tileset asks to be shown with its tiles.</summary>
    public string Attribution { get; }

    /// <summary>Asks the service at <paramref name="baseAddress"/> for its tilesets and picks the game's map style.</summary>
    /// <exception cref="TileServiceUnavailableException">The service does not answer, or has no such tileset.</exception>
    public static async Task<MapTiles> OpenAsync(Uri baseAddress, CancellationToken cancellationToken = default)
    {
        var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(20) };
        try
        {
            var list = await http.GetFromJsonAsync<JsonElement>(TileServiceHost.TilesetsPath.TrimStart('/'), cancellationToken).ConfigureAwait(false);
            foreach (var tileset in list.GetProperty("tilesets").EnumerateArray())
            {
                if (tileset.GetProperty("name").GetString() != TileCatalog.GameStyle) continue;
                var template = tileset.GetProperty("tiles")[0].GetString()!;
                var attribution = tileset.TryGetProperty("attribution", out var words) ? words.GetString() ?? "" : "";
                var centre = tileset.TryGetProperty("center", out var c) && c.GetArrayLength() >= 2 ? (c[1].GetDouble(), c[0].GetDouble()) : (0d, 0d);
                return new MapTiles(http, template, tileset.GetProperty("minzoom").GetInt32(), tileset.GetProperty("maxzoom").GetInt32(), attribution, centre);
            }
            throw new TileServiceUnavailableException($"the tile service at {baseAddress} has no tileset \"{TileCatalog.GameStyle}\"");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            http.Dispose();
            throw new TileServiceUnavailableException($"the tile service at {baseAddress} does not answer with its tilesets ({e.Message})", e);
        }
        catch (TileServiceUnavailableException)
        {
            http.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Fetches the tiles of <paramref name="view"/> not fetched yet, telling <paramref name="progress"/> how many of
    /// them are done; a tile the service lacks (404) stays blank.
    /// </summary>
    /// <exception cref="TileServiceUnavailableException">The service stopped answering.</exception>
    public async Task FetchAsync(MapView view, Action<int, int> progress, CancellationToken cancellationToken = default)
    {
        var wanted = view.Tiles().Where(tile => !_fetched.ContainsKey(tile)).ToList();
        int done = 0;
        progress(0, wanted.Count);
        using var gate = new SemaphoreSlim(InParallel);
        var fetches = wanted.Select(async tile =>
        {
            await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                var bitmap = await FetchAsync(tile, cancellationToken).ConfigureAwait(false);
                lock (_fetched) _fetched[tile] = bitmap;
                progress(Interlocked.Increment(ref done), wanted.Count);
            }
            finally
            {
                gate.Release();
            }
        }).ToList();
        await Task.WhenAll(fetches).ConfigureAwait(false);
    }

    /// <summary>Draws the fetched tiles of <paramref name="view"/> onto <paramref name="canvas"/>.</summary>
    public void Draw(SKCanvas canvas, MapView view)
    {
        using var paint = new SKPaint();
        foreach (var tile in view.Tiles())
        {
            if (_fetched.GetValueOrDefault(tile) is not { } bitmap) continue;
            var (x, y) = view.CornerOf(tile);
            canvas.DrawBitmap(bitmap, x, y, paint);
        }
    }

    private async Task<SKBitmap?> FetchAsync(TileId tile, CancellationToken cancellationToken)
    {
        var address = _template.Replace("{z}", tile.Z.ToString()).Replace("{x}", tile.X.ToString()).Replace("{y}", tile.Y.ToString());
        try
        {
            using var answer = await _http.GetAsync(address, cancellationToken).ConfigureAwait(false);
            if (answer.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
            answer.EnsureSuccessStatusCode();
            var bytes = await answer.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            return SKBitmap.Decode(bytes)
                ?? throw new TileServiceUnavailableException($"the tile service answered {address} with something that is not a picture");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new TileServiceUnavailableException($"the tile service stopped answering ({address}: {e.Message})", e);
        }
    }

    public void Dispose()
    {
        foreach (var bitmap in _fetched.Values) bitmap?.Dispose();
        _http.Dispose();
    }
}
