using System.Net;
using System.Net.Sockets;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

public class HeadlessHttpTests
{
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
        await serving;
    }
}
