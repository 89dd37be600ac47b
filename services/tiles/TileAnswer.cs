using Microsoft.AspNetCore.Http;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// Writes a tile's answer from values made once with the tile (its bytes and entity tag) and the tileset (its media
/// type): 200 with the bytes, or 304 without them when If-None-Match holds the tile's tag. Nothing is allocated here,
/// so a tile already drawn costs no more than the server's own work.
/// </summary>
internal sealed class TileAnswer(Tileset tileset, RenderedTile tile) : IResult
{
    /// <summary>How long clients and caches between may use a tile before asking again (with its entity tag).</summary>
    public const string CacheControl = "public, max-age=3600";

    public Task ExecuteAsync(HttpContext httpContext) => Write(httpContext, tileset, tile);

    public static Task Write(HttpContext context, Tileset tileset, RenderedTile tile)
    {
        var response = context.Response;
        var headers = response.Headers;
        headers.ETag = tile.ETag;
        headers.CacheControl = CacheControl;
        if (EntityTagMatch.Matches(context.Request.Headers.IfNoneMatch, tile.ETag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }

        response.StatusCode = StatusCodes.Status200OK;
        headers.ContentType = tileset.ContentType;
        response.ContentLength = tile.Bytes.Length;
        if (HttpMethods.IsHead(context.Request.Method))
            return Task.CompletedTask;
        var write = response.BodyWriter.WriteAsync(tile.Bytes);
        return write.IsCompletedSuccessfully ? Task.CompletedTask : write.AsTask();
    }
}
