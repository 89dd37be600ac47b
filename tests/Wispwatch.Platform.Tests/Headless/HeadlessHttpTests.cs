/*
 * Tests how HTTP requests fit into the headless host's frames, against a real HttpListener on the
 * loopback address. By default a step holds until the reply is in; with WaitForHttp off, frames
 * run on and a routine resumes once its request is done. DateAsker records the frames in which it
 * sent and got its answer, and the tests compare these numbers. The last test turns the simulated
 * network off and expects an error instead of a reply.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

public class HeadlessHttpTests
{
    /// <summary>
    /// Port 0 lets the system pick an unused port. The probe is stopped before returning because
    /// the HttpListener has to bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task A_request_sent_in_one_frame_is_answered_before_the_next()
    {
        int port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serving = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            // The reply comes 200 ms late in real time, far longer than a frame, so the request
            // can be done after one Step only if that step waits for it.
            await Task.Delay(200);
            var body = "25/10/2021 10:00:00"u8.ToArray();
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        });
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (_, _) => { }));
        host.Open("Test");
        var request = host.Http.Get($"http://127.0.0.1:{port}/CheckDate");
        host.Step();
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("25/10/2021 10:00:00", request.Text);
        // Awaiting the server task brings out an exception thrown on its side.
        await serving;
    }

    /// <summary>Asks for the date in a routine and notes in which frame the answer reached it.</summary>
    private sealed class DateAsker : Component
    {
        public string Url = "";
        /// <summary>
        /// Frame numbers, with −1 for not yet; the tests use a negative AnsweredAt to see that the
        /// routine is still waiting.
        /// </summary>
        public long SentAt = -1, AnsweredAt = -1, Frames;
        public string? Answer, Error;
        protected internal override void Start() => StartRoutine(Ask());
        protected internal override void Update() => Frames++;
        private IEnumerator Ask()
        {
            var request = Host.Services.Http.Get(Url);
            SentAt = Host.Time.FrameCount;
            yield return request;
            AnsweredAt = Host.Time.FrameCount;
            (Answer, Error) = (request.Text, request.Error);
        }
    }

    [Fact]
    public async Task A_routine_waits_for_its_request_while_the_frames_go_on()
    {
        int port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        using var release = new ManualResetEventSlim();
        var serving = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            // Holds the reply until the test releases it. The ten-second limit lets the task end
            // even if the test fails before that.
            release.Wait(TimeSpan.FromSeconds(10));
            ctx.Response.OutputStream.Write("25/10/2021 10:00:00"u8);
            ctx.Response.Close();
        });
        DateAsker? asker = null;
        using var host = new HeadlessHost(
            new ScreenRegistry().Add("Test", (root, _) => asker = (DateAsker)root.CreateChild("Asker").AddComponent(new DateAsker { Url = $"http://127.0.0.1:{port}/CheckDate" })),
            new HeadlessOptions { WaitForHttp = false });
        host.Open("Test");
        // Open ran frame 1, so this ends at frame 11 with the reply still held back.
        host.Step(10);
        Assert.Equal(-1, asker!.AnsweredAt);
        Assert.True(asker.Frames >= 10, "frames must go on while the request is out");
        release.Set();
        // Frames are far quicker than the loopback reply, so wait in real time.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline turns a lost reply into a failed assertion, with AnsweredAt still −1,
        // rather than an endless loop.
        while (asker.AnsweredAt < 0 && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(2); }
        // Sent in frame 1 and held through frame 11, the answer can arrive in frame 12 at the
        // earliest, and 12 > 1 + 10.
        Assert.True(asker.AnsweredAt > asker.SentAt + 10);
        Assert.Equal("25/10/2021 10:00:00", asker.Answer);
        Assert.Null(asker.Error);
        await serving;
    }

    [Fact]
    public void A_failed_request_also_ends_the_wait_with_its_error()
    {
        DateAsker? asker = null;
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) => asker = (DateAsker)root.CreateChild("Asker").AddComponent(new DateAsker { Url = "http://127.0.0.1:9/CheckDate" })));
        // Must come before Open, because DateAsker sends its request from Start in the first
        // frame.
        host.Phone.Network.IsOnline = false;
        host.Open("Test");
        host.Step();
        // A failure resumes the routine just as a reply does, here one frame after sending, with
        // an empty text rather than null.
        Assert.Equal(asker!.SentAt + 1, asker.AnsweredAt);
        Assert.Equal("", asker.Answer);
        Assert.Contains("network is off", asker.Error);
    }
}
