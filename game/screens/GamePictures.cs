using Wispwatch.Platform;

/// <summary>Pictures the screens show from the named resources; a missing picture is no error, just none.</summary>
internal static class GamePictures
{
    /// <summary>The picture resource <paramref name="name"/>, or null when there is none (or no name).</summary>
    public static Texture? Load(EngineHost host, string? name) =>
        string.IsNullOrEmpty(name) ? null : host.Loader.LoadPicture(name);

    /// <summary>
    /// The resource of an area's thumbnail: "Thumbnails/" and the file name up to its last "." ("a.b.png" gives
    /// "Thumbnails/a.b"); a name without a "." is used whole, and none gives none.
    /// </summary>
    public static string? ThumbnailName(string? thumbImage)
    {
        if (string.IsNullOrEmpty(thumbImage)) return null;
        var dot = thumbImage.LastIndexOf('.');
        return "Thumbnails/" + (dot < 0 ? thumbImage : thumbImage[..dot]);
    }
}
