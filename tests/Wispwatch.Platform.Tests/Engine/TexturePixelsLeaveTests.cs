/*
 * Checks when a texture may give up its pixels to a copy on the GPU and how it gets them back.
 * PixelsUploaded offers the copy and tells whether the pixels left, and a later read fetches them
 * through the copy's CopyTo. CopyOnGpu plays that copy in plain memory, with a size, a fill value
 * and a switch that makes it fail.
 */
namespace Wispwatch.Platform.Tests.Engine;

public class TexturePixelsLeaveTests
{
    [Theory]
    [InlineData(false, 4, false)] // the pixels stay unless the texture says they may leave
    [InlineData(true, 4, true)]
    [InlineData(true, 2, false)] // a copy of another size is no copy of this picture
    public void PixelsLeaveOnlyWhenAllowedAndTheCopyIsOfThePicture(bool mayLeave, int copySize, bool leave)
    {
        var texture = new Texture(4, 4, Filled(4, 4, 7)) { PixelsMayLeave = mayLeave };
        int version = texture.Version;

        Assert.Equal(leave, texture.PixelsUploaded(new CopyOnGpu(copySize, copySize, 7)));

        // This has to be asked before the pixels are read, since a read that succeeds brings them
        // back and clears the flag.
        Assert.Equal(leave, texture.PixelsBehindGpu);
        Assert.Equal(version, texture.Version);
        Assert.Equal(4 * 4 * 4, texture.Pixels.Length);
        Assert.Equal((7, 7, 7, 7), texture.GetPixel(3, 3));
    }

    [Fact]
    public void PixelsThatLeftAndCannotBeCopiedBackReadTransparentUntilACopySucceeds()
    {
        var copy = new CopyOnGpu(4, 4, 9) { Fails = true };
        var texture = new Texture(4, 4, Filled(4, 4, 9)) { PixelsMayLeave = true };
        Assert.True(texture.PixelsUploaded(copy));

        // The failed copy gives zeros instead of throwing, and the pixels still count as being on
        // the GPU, so the next read tries again.
        Assert.Equal((0, 0, 0, 0), texture.GetPixel(0, 0));
        Assert.True(texture.PixelsBehindGpu);

        copy.Fails = false;
        Assert.Equal((9, 9, 9, 9), texture.GetPixel(0, 0));
        Assert.False(texture.PixelsBehindGpu);
    }

    [Fact]
    public void NewPixelsAreTheTexturesOwnAgainAndADisposedTextureLetsNothingGo()
    {
        var texture = new Texture(4, 4, Filled(4, 4, 1)) { PixelsMayLeave = true };
        Assert.True(texture.PixelsUploaded(new CopyOnGpu(4, 4, 1)));
        texture.SetPixels(2, 2, Filled(2, 2, 5));
        Assert.False(texture.PixelsBehindGpu);
        Assert.Null(texture.GpuPicture);
        Assert.Equal((5, 5, 5, 5), texture.GetPixel(1, 1));

        texture.Dispose();
        // The copy has the 2 × 2 size set above, so a wrong size cannot be the reason for the
        // refusal.
        Assert.False(texture.PixelsUploaded(new CopyOnGpu(2, 2, 5)));
        Assert.Empty(texture.Pixels);
    }

    private static byte[] Filled(int width, int height, byte value)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, value);
        return rgba;
    }

    private sealed class CopyOnGpu(int width, int height, byte value) : IGpuPicture
    {
        public bool Fails { get; set; }
        public int Width => width;
        public int Height => height;
        public bool CopyTo(byte[] rgba)
        {
            if (Fails) return false;
            Array.Fill(rgba, value);
            return true;
        }
    }
}
