/*
 * Exercises the pipeline that reads and decodes pictures on background threads and finishes their
 * requests on the thread that calls BeginFrame. The tests that build their own pipeline share one
 * path: Load or Decode starts a request, Settle waits for the background work, and BeginFrame then
 * uploads, completes and reports. WatchedResources and CountingUploader record what the pipeline
 * did at its two ends. Waiter covers the same path from a routine, driven by a host's frames.
 * Disposing a request gives up its hold on the texture, which the lifetime and cache tests follow.
 */
using System.Collections;

namespace Wispwatch.Platform.Tests.Engine;

public class PicturePipelineTests
{
    private static byte[] Png(int w, int h, byte shade = 90)
    {
        var px = new byte[w * h * 4];
        // Four bytes a pixel in the order red, green, blue, alpha; shade sets the red, so pictures
        // made with different shades differ in content.
        for (int i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = 20; px[i + 2] = 200; px[i + 3] = 255; }
        return PictureCodec.EncodePng(w, h, px);
    }

    /// <summary>Resources that note on which thread each one was read.</summary>
    private sealed class WatchedResources : IResourceStore
    {
        public Dictionary<string, byte[]> Files { get; } = new();
        public List<int> ReadThreads { get; } = new();
        /// <summary>
        /// Takes the same lock as LoadBytes, because worker threads may be adding to the list while
        /// the test thread counts it.
        /// </summary>
        public int Reads { get { lock (ReadThreads) return ReadThreads.Count; } }

        public byte[]? LoadBytes(string name, ResourceKind kind)
        {
            // Noted before the lookup, so asking for a missing name counts as a read too.
            lock (ReadThreads) ReadThreads.Add(Environment.CurrentManagedThreadId);
            // An unknown name gives null, which the pipeline has to turn into a "no such picture"
            // error; the kind is ignored.
            return Files.GetValueOrDefault(name);
        }

        public IReadOnlyList<string> List(string folder, ResourceKind kind) => [];
    }

    private sealed class CountingUploader : IPictureUploader
    {
        public List<(long Frame, Texture Texture)> Uploads { get; } = new();
        /// <summary>
        /// Set by the test before each BeginFrame, so that every upload is stamped with the frame
        /// it happened in.
        /// </summary>
        public long Frame;
        public void Upload(Texture texture) => Uploads.Add((Frame, texture));
    }

    private sealed class Waiter : Component
    {
        public PictureRequest? Request;
        public Texture? Got;
        public long ResumedAtFrame;

        /// <summary>
        /// Request is set in the first step; Got and ResumedAtFrame are set after the wait, so a
        /// null Got means that the routine is still waiting or that the load failed.
        /// </summary>
        public IEnumerator WaitFor(string name)
        {
            Request = Host.Pictures.Load(name);
            yield return Request;
            Got = Request.Texture;
            ResumedAtFrame = Host.Time.FrameCount;
        }
    }

    /// <summary>
    /// The caller owns both results. Nested using statements dispose the pipeline before the host
    /// whose log it writes to. Without an uploader, requests complete with no upload step.
    /// </summary>
    private static (EngineTestHost Host, PicturePipeline Pipeline) NewPipeline(WatchedResources files, IPictureUploader? uploader = null)
    {
        var host = EngineTestHost.Run((_, _) => { });
        // Separate from host.Pictures, so the test calls BeginFrame itself and decides when
        // results are delivered.
        var pipeline = new PicturePipeline(files, host.MemoryLog) { Uploader = uploader };
        return (host, pipeline);
    }

    /// <summary>
    /// Waits for decoding, not for delivery: a BeginFrame must follow before the results can be
    /// checked. The limit of ten seconds turns a hang into a failed assertion.
    /// </summary>
    private static void Settle(PicturePipeline pipeline) => Assert.True(pipeline.WaitForDecodes(TimeSpan.FromSeconds(10)));

    [Fact]
    public void A_routine_waits_for_a_picture_read_and_decoded_off_the_main_thread()
    {
        var files = new WatchedResources { Files = { ["Thumbnails/mill"] = Png(3, 2) } };
        var (engine, own) = NewPipeline(files);
        using (engine)
        using (own)
        {
            var first = own.Load("Thumbnails/mill");
            // A second request for a name still being loaded joins the first, which the single
            // read and the shared texture below prove.
            var again = own.Load("Thumbnails/mill");
            // Holds however fast the worker is, because requests are finished in BeginFrame and
            // that has not run yet.
            Assert.False(first.IsDone);
            Assert.True(first.KeepWaiting);
            Settle(own);
            own.BeginFrame();
            Assert.True(first.IsDone && again.IsDone);
            Assert.Null(first.Error);
            Assert.Same(first.Texture, again.Texture);
            Assert.Equal((3, 2), (first.Texture!.Width, first.Texture.Height));
            Assert.Equal((90, 20, 200, 255), first.Texture.GetPixel(2, 1));
            Assert.Equal(1, files.Reads);
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, files.ReadThreads);
        }
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_in_the_frame_where_it_is_done()
    {
        Waiter waiter = null!;
        using var host = EngineTestHost.Run((root, _) => waiter = root.CreateChild("W").AddComponent<Waiter>());
        host.Store.Files[("Logos/a", ResourceKind.Picture)] = Png(2, 2);
        // The test relies on StartRoutine running the routine up to its first yield, so that the
        // load is already under way when Settle waits for it.
        waiter.StartRoutine(waiter.WaitFor("Logos/a"));
        Assert.Null(waiter.Got);
        Settle(host.Pictures);
        long frameBefore = host.Time.FrameCount;
        host.Frame();
        Assert.NotNull(waiter.Got);
        Assert.Equal(frameBefore + 1, waiter.ResumedAtFrame);
    }

    [Theory]
    [InlineData("Logos/none", "no such picture")]
    [InlineData("Logos/bad", "not a picture")]
    public void Missing_and_unreadable_pictures_end_done_with_the_reason_in_the_log(string name, string reason)
    {
        var files = new WatchedResources { Files = { ["Logos/bad"] = [1, 2, 3, 4, 5, 6, 7, 8, 9] } };
        var (host, pipeline) = NewPipeline(files);
        using (host)
        using (pipeline)
        {
            var request = pipeline.Load(name);
            PictureRequest? completed = null;
            // Subscribed before BeginFrame, so the callback cannot be missed.
            request.Completed += r => completed = r;
            Settle(pipeline);
            pipeline.BeginFrame();
            Assert.True(request.IsDone);
            Assert.Same(request, completed);
            Assert.Null(request.Texture);
            Assert.Contains(reason, request.Error);
            Assert.Contains(host.MemoryLog.Lines, l => l.Contains(name) && l.Contains(reason));
        }
    }

    [Fact]
    public void Uploads_keep_to_the_frame_budget_and_a_request_is_done_only_once_its_picture_is_up()
    {
        var uploader = new CountingUploader();
        var (host, pipeline) = NewPipeline(new WatchedResources(), uploader);
        using (host)
        using (pipeline)
        {
            // Each picture takes 16 · 16 · 4 = 1024 bytes, so the budget is 2048.
            pipeline.UploadBudgetBytes = 2 * 16 * 16 * 4; // two pictures a frame
            // ToList matters: a lazy query would start five new decodes each time it was
            // enumerated.
            var requests = Enumerable.Range(0, 5).Select(i => pipeline.Decode(Png(16, 16, (byte)i), "tile" + i)).ToList();
            Settle(pipeline);
            var doneAfter = new List<int>();
            for (int frame = 1; frame <= 4; frame++)
            {
                uploader.Frame = frame;
                pipeline.BeginFrame();
                doneAfter.Add(requests.Count(r => r.IsDone));
            }
            // Two pictures go up in each of the first two frames and the fifth in frame 3, so the
            // running count is 2, 4, 5 and then stays.
            Assert.Equal([2, 4, 5, 5], doneAfter);
            Assert.Equal(5, uploader.Uploads.Count);
            Assert.All(uploader.Uploads.GroupBy(u => u.Frame), g => Assert.True(g.Count() <= 2));
            Assert.All(requests, r => Assert.Contains(uploader.Uploads, u => u.Texture == r.Texture));
            Assert.Equal(0, pipeline.InFlight);
        }
    }

    [Fact]
    public void A_picture_larger_than_the_budget_still_goes_up_alone()
    {
        var uploader = new CountingUploader();
        var (host, pipeline) = NewPipeline(new WatchedResources(), uploader);
        using (host)
        using (pipeline)
        {
            // The picture needs 32 · 32 · 4 = 4096 bytes. If the budget of 10 applied to the first
            // upload of a frame as well, it would wait for ever.
            pipeline.UploadBudgetBytes = 10;
            var big = pipeline.Decode(Png(32, 32), "big");
            Settle(pipeline);
            pipeline.BeginFrame();
            Assert.True(big.IsDone);
            Assert.Single(uploader.Uploads);
        }
    }

    [Fact]
    public void A_decoded_picture_dies_with_its_request_and_one_let_go_early_never_calls_back()
    {
        var (host, pipeline) = NewPipeline(new WatchedResources());
        using (host)
        using (pipeline)
        {
            var kept = pipeline.Decode(Png(4, 4), "kept");
            var dropped = pipeline.Decode(Png(4, 4), "dropped");
            bool called = false;
            dropped.Completed += _ => called = true;
            // Let go before delivery: its callback must stay silent, and KeepWaiting must turn
            // false so that a routine yielding on it is not held up.
            dropped.Dispose();
            Settle(pipeline);
            pipeline.BeginFrame();
            Assert.False(called);
            Assert.Null(dropped.Texture);
            Assert.False(dropped.KeepWaiting);

            // Held in a local so that the texture can still be inspected after its request is
            // disposed.
            var texture = kept.Texture!;
            Assert.False(texture.IsDisposed);
            kept.Dispose();
            Assert.True(texture.IsDisposed);
            Assert.Empty(texture.Pixels);
            Assert.Equal(0, texture.ByteSize);
        }
    }

    [Fact]
    public void Named_pictures_let_go_wait_in_a_byte_capped_cache_and_the_oldest_leave_first()
    {
        var files = new WatchedResources();
        for (int i = 0; i < 3; i++) files.Files["P" + i] = Png(8, 8, (byte)i);
        var (host, pipeline) = NewPipeline(files);
        using (host)
        using (pipeline)
        {
            // Each picture takes 8 · 8 · 4 = 256 bytes, so the cap is 512.
            pipeline.UnusedCacheBytes = 2 * 8 * 8 * 4; // room for two unused pictures
            var requests = Enumerable.Range(0, 3).Select(i => pipeline.Load("P" + i)).ToList();
            Settle(pipeline);
            pipeline.BeginFrame();
            var textures = requests.Select(r => r.Texture!).ToList();

            // Two holders of P0: letting go of one keeps it alive.
            var second = pipeline.Load("P0");
            // P0 is already loaded, so the new request is done without another BeginFrame.
            Assert.True(second.IsDone);
            requests[0].Dispose();
            Assert.False(textures[0].IsDisposed);
            // The last holder of P0 leaves here and its 256 bytes enter the cache. P1 brings it to
            // 512, and P2 would make 768, so P0, the longest unused, is disposed.
            second.Dispose();
            requests[1].Dispose();
            requests[2].Dispose();
            Assert.True(textures[0].IsDisposed); // released first, pushed out by the third
            Assert.False(textures[1].IsDisposed);
            Assert.False(textures[2].IsDisposed);
            Assert.Equal(2 * 8 * 8 * 4, pipeline.UnusedBytes);

            // Asked for again, a cached picture is the same texture at once; a pushed-out one is read anew.
            var back = pipeline.Load("P1");
            Assert.True(back.IsDone);
            Assert.Same(textures[1], back.Texture);
            int reads = files.Reads;
            var reread = pipeline.Load("P0");
            Assert.False(reread.IsDone);
            Settle(pipeline);
            pipeline.BeginFrame();
            // One more read, for P0 alone: the count was taken after P1 had come back from the
            // cache.
            Assert.Equal(reads + 1, files.Reads);
            Assert.NotSame(textures[0], reread.Texture);
        }
    }

    [Fact]
    public void The_headless_host_has_a_picture_ready_in_the_frame_after_it_was_asked_for()
    {
        Waiter waiter = null!;
        using var host = new Wispwatch.Platform.Headless.HeadlessHost(new ScreenRegistry().Add("Test", (root, _) => waiter = root.CreateChild("W").AddComponent<Waiter>()));
        // Opening the screen runs the builder above, which sets waiter; before this it is null.
        host.Open("Test");
        var name = host.ResourceStore.List("Thumbnails", ResourceKind.Picture).First();
        waiter.StartRoutine(waiter.WaitFor(name));
        host.Step();
        Assert.NotNull(waiter.Got);
        // The pipeline and the loader's direct LoadPicture must produce the same bytes for one
        // name.
        Assert.Equal(host.Loader.LoadPicture(name)!.Pixels, waiter.Got!.Pixels);
    }
}
