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
        new StillPictureSource(picture, 1f).Render(View, target);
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
        var source = new StillPictureSource(picture, 1f);
        source.Render(View, target);
        int drawn = target.Version;
        source.Render(View, target);
        Assert.Equal(drawn, target.Version);
        picture.SetPixels(1, 1, [200, 100, 50, 255]);
        source.Render(View, target);
        Assert.NotEqual(drawn, target.Version);
        Assert.Equal((200, 100, 50, 255), target.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(2, 2, 4, 8, 1f, 0, 2, 4, 4)]     // a square code in a tall picture, edge to edge: a border above and below
    [InlineData(2, 2, 8, 4, 1f, 2, 0, 4, 4)]     // in a wide one: border left and right
    [InlineData(4, 2, 6, 6, 1f, 0, 1, 6, 3)]     // a wide photo in a square picture: 6 × 3, rows 1 to 3
    [InlineData(3, 6, 3, 6, 1f, 0, 0, 3, 6)]     // the camera's own shape fills it
    [InlineData(2, 2, 10, 20, 0.6f, 2, 7, 6, 6)] // held up: 60 % of the width, centred both ways
    public void A_still_picture_keeps_its_proportions_centred_with_a_plain_border(int sw, int sh, int w, int h, float share, int x, int y, int pw, int ph)
    {
        var picture = new Texture(sw, sh);
        for (int i = 0; i < picture.Pixels.Length; i += 4) (picture.Pixels[i], picture.Pixels[i + 3]) = (200, 255);
        var source = new StillPictureSource(picture, share);
        var placement = source.Placement(w, h);
        Assert.Equal((x, y, pw, ph), placement);
        var target = new Texture(w, h);
        source.Render(View, target);
        for (int ty = 0; ty < h; ty++)
            for (int tx = 0; tx < w; tx++)
            {
                bool inside = tx >= x && tx < x + pw && ty >= y && ty < y + ph;
                Assert.Equal(inside ? (200, 0, 0, 255) : StillPictureSource.Border, target.GetPixel(tx, ty));
            }
    }

    [Fact]
    public void A_picture_drawn_on_the_processor_after_one_drawn_on_the_gpu_replaces_it()
    {
        // A camera picture the scene renderer drew on the GPU; then the player picks a still picture.
        var target = new Texture(4, 4);
        target.DrawnOnGpu(new FakeGpuPicture(4, 4));
        Assert.NotNull(target.GpuPicture);
        new StillPictureSource(new Texture(1, 1, [1, 2, 3, 255]), 1f).Render(View, target);
        Assert.Null(target.GpuPicture);
        Assert.False(target.PixelsBehindGpu);
        Assert.Equal((1, 2, 3, 255), target.GetPixel(3, 3));
    }

    private sealed class FakeGpuPicture(int width, int height) : IGpuPicture
    {
        public int Width => width;
        public int Height => height;
        public bool CopyTo(byte[] rgba)
        {
            Array.Fill(rgba, (byte)90);
            return true;
        }
    }
}
