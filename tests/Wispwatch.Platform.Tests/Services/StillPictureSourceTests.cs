/*
 * Checks that a still picture is stretched over a camera texture by picking nearest pixels, and
 * that it is redrawn only after its content changes, as seen by the target's version.
 */
namespace Wispwatch.Platform.Tests.Services;

public class StillPictureSourceTests
{
    private static readonly CameraView View = new(new CameraDevice("c", false, "WideAngle", 5.6f, 4.2f, [4.25f]), 0, 0, 1.7f, default, 50, 0);

    [Fact]
    public void A_still_picture_is_scaled_to_the_camera_picture_by_nearest_pixel()
    {
        // Two columns, left red and right green, on two rows (the lower one blue and white).
        var picture = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var target = new Texture(4, 4);
        new StillPictureSource(picture).Render(View, target);
        // Target pixel (1, 1) maps to source 1 × 2 / 4 = 0 in both directions, the red one; x = 2
        // already maps to column 1.
        Assert.Equal((255, 0, 0, 255), target.GetPixel(1, 1));
        Assert.Equal((0, 255, 0, 255), target.GetPixel(2, 0));
        Assert.Equal((0, 0, 255, 255), target.GetPixel(0, 3));
        Assert.Equal((255, 255, 255, 255), target.GetPixel(3, 2));
    }

    [Fact]
    public void An_unchanged_picture_is_drawn_once_so_the_camera_picture_is_not_uploaded_again()
    {
        var picture = new Texture(1, 1, [10, 20, 30, 255]);
        var target = new Texture(3, 2);
        var source = new StillPictureSource(picture);
        source.Render(View, target);
        int drawn = target.Version;
        source.Render(View, target);
        Assert.Equal(drawn, target.Version);
        // Setting pixels on the same texture object must be noticed, so comparing references alone
        // would not do.
        picture.SetPixels(1, 1, [200, 100, 50, 255]);
        source.Render(View, target);
        Assert.NotEqual(drawn, target.Version);
        Assert.Equal((200, 100, 50, 255), target.GetPixel(2, 1));
    }
}
