using Microsoft.Extensions.Configuration;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Offers;

/// <summary>The repository's posters and the shipped code key, found above the benchmark's folder.</summary>
internal static class OfferFiles
{
    /// <summary>
    /// Set once when the class is first used, so a failed search surfaces there as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static Texture Poster(string areaId) =>
        PictureCodec.Decode(File.ReadAllBytes(Path.Combine(Root, "assets", "Resources", "Posters", areaId + ".png")), areaId);

    public static void UseShippedKey()
    {
        OfferCodeKey.Apply(new ConfigurationBuilder().AddJsonFile(Path.Combine(Root, "app", "appsettings.json")).Build());
        // Ends the setup with the key's own problem as the message, before anything is timed.
        if (OfferCodeKey.Problem is { } problem) throw new InvalidOperationException(problem);
    }

    /// <summary>The simulated phone's rear wide-angle camera.</summary>
    public static CameraDevice BackCamera { get; } = new("back", false, "WideAngle", 5.6f, 4.2f, [4.25f]);

    /// <summary>
    /// What the phone's rear camera delivers when it sees <paramref name="source"/>, with the field of view its lens gives
    /// a picture of that shape: RGBA rows bottom to top.
    /// </summary>
    public static byte[] CameraPicture(ICameraPictureSource source, int width, int height)
    {
        var target = new Texture(width, height);
        source.Render(new CameraView(BackCamera, 0, 0, 1.5f, PhoneAttitude.UprightFacingNorth,
            SimulatedCameraService.VerticalFieldOfView(BackCamera, width, height), 0), target);
        var rows = new byte[width * height * 4];
        for (int y = 0; y < height; y++) Buffer.BlockCopy(target.Pixels, (height - 1 - y) * width * 4, rows, y * width * 4, width * 4);
        return rows;
    }

    private static string FindRoot()
    {
        // Climbs until a folder holds the solution file; above the top folder Parent is null and
        // the search fails.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }
}
