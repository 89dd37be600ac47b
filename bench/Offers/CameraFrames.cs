using Wispwatch.Platform;

namespace Wispwatch.Bench.Offers;

/// <summary>
/// The frames both QR readers are given: sponsors' posters on a brick wall as the phone's rear camera films them, held
/// upright (so a "640 × 480" camera delivers 480 × 640 pictures), at distances from 0.3 to 2.5 m, turned up to 45° and
/// with the light as a phone meets it: even, dim with sensor noise, or with a lamp's glare on the glossy print.
/// Deterministic: the same frames every run.
/// </summary>
internal static class CameraFrames
{
    public static readonly float[] Distances = [0.3f, 0.5f, 0.8f, 1.0f, 1.2f, 1.5f, 1.8f, 2.0f, 2.5f];
    public static readonly float[] Angles = [0f, 20f, -30f, 45f];
    public static readonly string[] Lights = ["even", "dim", "glare"];
    public static readonly string[] Areas = ["marketsquare", "library"];

    /// <summary>One frame: RGBA rows bottom to top, as the camera hands them over; <see cref="Code"/> is what it shows.</summary>
    public sealed record Frame(string Name, int Width, int Height, byte[] Rgba, string Code);

    /// <summary>All frames of a <paramref name="width"/> × <paramref name="height"/> camera (portrait: width the shorter side).</summary>
    public static List<Frame> Make(int width, int height)
    {
        var frames = new List<Frame>();
        var random = new Random(2027);
        foreach (var area in Areas)
        {
            var poster = OfferFiles.Poster(area);
            string code = EntryModel.Encrypt(area);
            foreach (var distance in Distances)
                foreach (var angle in Angles)
                    foreach (var light in Lights)
                    {
                        var rgba = OfferFiles.CameraPicture(new PosterPictureSource(poster, distance, angle), width, height);
                        Light(rgba, width, height, light, random);
                        frames.Add(new Frame($"{area}-{distance:0.0}m-{angle:0}deg-{light}", width, height, rgba, code));
                    }
        }
        return frames;
    }

    // Dim: a third less light and the sensor's noise that comes with it; glare: a lamp's reflection, a bright patch that
    // washes the print out towards white over the upper right of the picture.
    private static void Light(byte[] rgba, int width, int height, string light, Random random)
    {
        if (light == "even") return;
        float cx = width * 0.62f, cy = height * 0.58f, radius = width * 0.28f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                for (int k = 0; k < 3; k++)
                {
                    float v = rgba[i + k];
                    if (light == "dim") v = v * 0.6f + (float)(random.NextDouble() - 0.5) * 28f;
                    else
                    {
                        float dx = (x - cx) / radius, dy = (y - cy) / radius;
                        float glare = MathF.Exp(-(dx * dx + dy * dy));
                        v = v + (255 - v) * 0.8f * glare;
                    }
                    rgba[i + k] = (byte)Math.Clamp(v, 0, 255);
                }
            }
    }
}
