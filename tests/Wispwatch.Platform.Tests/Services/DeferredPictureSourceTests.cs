/*
 * Checks a picture source that is made on another thread only when it is first needed. Render or
 * Prepare starts the making, and until Made is set Render paints the target opaque black. If the
 * making throws, Made stays null and Problem holds the exception's message.
 */
namespace Wispwatch.Platform.Tests.Services;

public class DeferredPictureSourceTests
{
    private static readonly CameraView View = new(new CameraDevice("c", false, "WideAngle", 5.6f, 4.2f, [4.25f]), 0, 0, 1.7f, default, 50, 0);

    [Fact]
    public void The_source_is_made_once_on_a_worker_at_the_first_picture_and_the_picture_is_black_until_then()
    {
        using var release = new ManualResetEventSlim();
        int made = 0, madeOnThread = -1;
        var source = new DeferredPictureSource(() =>
        {
            madeOnThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref made);
            // Holds the worker back so that the first Render surely comes before the source
            // exists; the time limit keeps a failed test from blocking the thread for good.
            release.Wait(TimeSpan.FromSeconds(30));
            return new StillPictureSource(new Texture(1, 1, [200, 100, 50, 255]), 1f);
        });
        Assert.Equal(0, made);

        // Filled with 90 so that black afterwards proves Render wrote to it.
        var target = new Texture(2, 2, Enumerable.Repeat((byte)90, 16).ToArray());
        source.Render(View, target);
        Assert.Equal((0, 0, 0, 255), target.GetPixel(1, 1));
        Assert.Null(source.Made);

        release.Set();
        Assert.True(SpinWait.SpinUntil(() => source.Made != null, TimeSpan.FromSeconds(30)), "the source was not made");
        source.Render(View, target);
        source.Render(View, target);
        Assert.Equal((200, 100, 50, 255), target.GetPixel(1, 1));
        // Three renders in all, yet the factory ran once.
        Assert.Equal(1, made);
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOnThread);
    }

    [Fact]
    public void A_source_that_cannot_be_made_stays_black_and_says_why()
    {
        var source = new DeferredPictureSource(() => throw new IOException("the city's file is gone"));
        source.Prepare();
        Assert.True(SpinWait.SpinUntil(() => source.Problem != null, TimeSpan.FromSeconds(30)), "no problem was told");

        var target = new Texture(1, 1, [90, 90, 90, 90]);
        source.Render(View, target);

        Assert.Equal("the city's file is gone", source.Problem);
        Assert.Equal((0, 0, 0, 255), target.GetPixel(0, 0));
        Assert.Null(source.Made);
    }
}
