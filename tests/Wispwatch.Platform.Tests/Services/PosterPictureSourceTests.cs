/*
 * Checks PosterPictureSource, which draws a flat poster on a brick wall as the simulated phone's
 * camera would see it. Tests build a source with a distance and an angle, render a CameraView into
 * a Texture, then either read the QR code back with ZXing or measure the poster by its light
 * pixels. The wall is placed by the first view a source renders, so tests that turn the phone must
 * reuse one source and render the straight view first.
 */
namespace Wispwatch.Platform.Tests.Services;

public class PosterPictureSourceTests
{
    /// <summary>
    /// Decoded once and shared by the tests, which only read it.
    /// </summary>
    private static readonly Texture Poster = LoadPoster();

    /// <summary>
    /// Climbs from the build output folder through its parents until the committed picture is
    /// found, so the depth of the output path doesn't matter.
    /// </summary>
    private static Texture LoadPoster()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "assets", "Resources", "Posters", "marketsquare.png");
            if (File.Exists(file)) return PngDecoder.Decode(File.ReadAllBytes(file), "marketsquare");
        }
        throw new FileNotFoundException("no committed poster above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// By default the phone is upright (tilt 90), heading 0, with a vertical field of view of 60°.
    /// The size and focal length checks below rest on that angle.
    /// </summary>
    private static CameraView View(float verticalFov = 60f, float roll = 0, float heading = 0, float tilt = 90) =>
        new(new CameraDevice("back", false, "WideAngle", 5.6f, 4.2f, [4.25f]), 0, 0, 1.5f, new PhoneAttitude(heading, tilt, roll), verticalFov, 0);

    private static Texture Picture(PosterPictureSource source, int width = 270, int height = 480, float roll = 0)
    {
        var target = new Texture(width, height);
        source.Render(View(roll: roll), target);
        return target;
    }

    [Theory]
    [InlineData(0.35f, 0f, 270, 480)]
    [InlineData(0.5f, 20f, 270, 480)]
    [InlineData(0.6f, -30f, 270, 480)]
    [InlineData(0.8f, 40f, 540, 960)]
    [InlineData(1.2f, -20f, 540, 960)]
    public void A_poster_in_reach_reads_as_its_printed_code(float distance, float angle, int width, int height)
    {
        var reader = new ZXingQrCodeReader();
        var printed = reader.Decode(Poster.Pixels, Poster.Width, Poster.Height);

        var seen = Picture(new PosterPictureSource(Poster, distance, angle), width, height);

        // Without this check, a poster unreadable in both forms would pass as null equal to null.
        Assert.NotNull(printed);
        Assert.Equal(printed, reader.Decode(seen.Pixels, seen.Width, seen.Height));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_poster_facing_the_camera_is_as_wide_as_perspective_makes_it(float distance)
    {
        const int width = 540, height = 960;
        var seen = Picture(new PosterPictureSource(Poster, distance, 0, widthMetres: 0.21f), width, height);

        // Half the height over the tangent of half the field of view: 480 / tan 30° is about 831
        // pixels. A 0.21 m poster is then about 349 pixels wide at 0.5 m, 175 at 1 m and 87 at 2
        // m.
        float focal = height / 2f / MathF.Tan(30f * MathF.PI / 180f);
        float expected = focal * 0.21f / distance;
        Assert.InRange(LightSpan(seen, height / 2), expected - 3, expected + 3);
    }

    // The paper is light, the bricks dark red: from the first to the last light pixel of a row is the poster's width.
    private static int LightSpan(Texture t, int row)
    {
        var (first, last) = LightRange(t, row);
        // Both ends count: light pixels from 10 to 12 span 3. A row without any gives 0.
        return first < 0 ? 0 : last - first + 1;
    }

    [Fact]
    public void A_turned_poster_is_narrower_than_one_facing_the_camera()
    {
        int facing = LightSpan(Picture(new PosterPictureSource(Poster, 1f, 0f), 540, 960), 480);
        int turned = LightSpan(Picture(new PosterPictureSource(Poster, 1f, 60f), 540, 960), 480);

        // Turning by 60° shrinks the width to about cos 60° = 0.5. The band from 0.4 to 0.6 leaves
        // room for perspective, which enlarges the near edge and shrinks the far one.
        Assert.InRange(turned, facing * 0.4f, facing * 0.6f);
    }

    [Theory]
    [InlineData(40f, 90f)]
    [InlineData(-40f, 90f)]
    [InlineData(0f, 130f)]
    [InlineData(0f, 50f)]
    public void Turning_the_phone_away_takes_the_poster_out_of_view_and_turning_back_brings_it_again(float turn, float tilt)
    {
        var reader = new ZXingQrCodeReader();
        var source = new PosterPictureSource(Poster, 0.5f, 0f);
        var target = new Texture(270, 480);
        // This first render fixes the poster straight ahead at heading 200.
        source.Render(View(heading: 200), target);
        var printed = reader.Decode(target.Pixels, 270, 480);

        // At 270 by 480 the picture reaches about 18° to each side and 30° up and down, so a turn
        // or tilt of 40° puts the poster's centre well outside.
        source.Render(View(heading: 200 + turn, tilt: tilt), target);
        Assert.Null(reader.Decode(target.Pixels, 270, 480));
        Assert.True(LightSpan(target, 240) < 20, "the poster is still in the middle of the picture");

        source.Render(View(heading: 200), target);
        Assert.NotNull(printed);
        Assert.Equal(printed, reader.Decode(target.Pixels, 270, 480));
    }

    [Fact]
    public void Turning_a_little_moves_the_poster_the_other_way_in_the_picture()
    {
        var source = new PosterPictureSource(Poster, 1f, 0f);
        var target = new Texture(540, 960);
        source.Render(View(heading: 10), target);
        var (before, _) = LightRange(target, 480);

        source.Render(View(heading: 15), target);
        var (after, _) = LightRange(target, 480);

        // Five degrees at a focal length of about 830 pixels is about 73 pixels.
        Assert.InRange(before - after, 60, 85);
    }

    /// <summary>
    /// Finds the first and last pixel in the row with all three channels above 200, or (-1, -1) if
    /// there is none. Dark code squares in between don't matter, since only the ends are kept.
    /// </summary>
    private static (int First, int Last) LightRange(Texture t, int row)
    {
        int first = -1, last = -1;
        for (int x = 0; x < t.Width; x++)
        {
            var (r, g, b, _) = t.GetPixel(x, row);
            if (r > 200 && g > 200 && b > 200)
            {
                if (first < 0) first = x;
                last = x;
            }
        }
        return (first, last);
    }

    [Fact]
    public void The_picture_is_drawn_again_only_when_the_view_changes()
    {
        var source = new PosterPictureSource(Poster, 0.5f, 0f);
        var target = new Texture(270, 480);
        source.Render(View(), target);
        // Version serves as the redraw counter: it must stay put for an equal view and rise when
        // the distance changes, even though the view is still the same.
        int version = target.Version;

        source.Render(View(), target);
        Assert.Equal(version, target.Version);

        source.DistanceMetres = 0.8f;
        source.Render(View(), target);
        Assert.True(target.Version > version);
    }

    /// <summary>
    /// Too near, too far, nearly edge-on, and not a number. NaN needs its own case because each
    /// ordering comparison with it is false, so a plain "below minimum or above maximum" test would
    /// accept it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(31f, 0f)]
    [InlineData(1f, 85f)]
    [InlineData(float.NaN, 0f)]
    public void A_poster_out_of_reach_or_edge_on_is_refused(float distance, float angle)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PosterPictureSource(Poster, distance, angle));
    }
}
