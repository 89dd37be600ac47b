/*
 * Opens the offers screen in a headless host at several sizes and measures its parts. Open
 * prepares the game state, grants the camera and steps the screen; LayoutChecks then compares the
 * rectangles and texts. Parts that normally depend on a scan are switched on or filled in by hand,
 * so no code has to be read.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using static Wispwatch.Game.Tests.Support.LayoutChecks;

namespace Wispwatch.Game.Tests.Offers;

/// <summary>The offers screen's panels on a small phone, a tall phone and a wide screen: parts apart and texts that fit.</summary>
public sealed class QrReaderLayoutTests : IDisposable
{
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1080, 2400 }, { 1200, 1600 } };

    public QrReaderLayoutTests() => OfferKeys.UseShippedKey();

    /// <summary>
    /// The key problem test leaves an unusable key in static state, which later tests must not
    /// inherit.
    /// </summary>
    public void Dispose() => OfferKeys.UseShippedKey();

    /// <summary>
    /// The extra action runs after the reset and before the screen opens, so a changed key is
    /// already in force when the scanner starts.
    /// </summary>
    private static HeadlessHost Open(int width, int height, Action? before = null)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9"));
        before?.Invoke();
        var host = new HeadlessHost(QrReaderLayout.Register(new ScreenRegistry()), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Phone.Permissions.Set(SimulatedCameraService.Permission, true);
        host.Open(QrReaderLayout.ScreenName);
        host.Step(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_scanning_view_keeps_its_parts_apart_and_its_picture_covers_the_screen(int width, int height)
    {
        using var host = Open(width, height);
        // This line normally shows only after a foreign code; switching it on checks the scanning
        // view with all its parts present.
        host.Get("NotOurCode").SetActive(true);

        AssertApart(host, "BackButton", "ScanHint", "ScanFrame", "NotOurCode", "ScanPanel");
        AssertTextsFit(host);
        var picture = RectOf(host, "Background");
        // Half a pixel of slack at each edge allows for rounding in the layout.
        Assert.True(picture.X <= 0.5f && picture.Y <= 0.5f && picture.XMax >= width - 0.5f && picture.YMax >= height - 0.5f,
            $"the camera picture {picture} covers the {width}×{height} screen");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_code_and_result_panels_keep_their_parts_apart(int width, int height)
    {
        using var host = Open(width, height);
        host.Tap("ScanPanel");
        // Puts the refusal message in place of the opening text, so the panel is measured as it
        // looks after a wrong code.
        host.Get("CodePanel/CodeText").GetComponent<Text>()!.Content = QRScanner.InvalidCode;
        AssertApart(host, "BackButton", "CodeTitle", "CodePanel/CodeText", "CodeField", "SubmitCode", "CloseCodePanel");
        AssertTextsFit(host, "CodePanel");

        host.Tap("CodeField");
        host.Type("gladelight");
        host.Tap("SubmitCode");
        // Gives the sponsor's logo, which is not there at once, time to arrive before the result
        // panel is measured.
        host.RunFor(1);
        AssertApart(host, "BackButton", "OfferHeading", "Logo", "AreaName", "ResultPanel/Title", "ResultPanel/Result", "ResultBack");
        AssertTextsFit(host, "ResultPanel");
    }

    [Fact]
    public void A_key_problem_is_shown_whole_on_a_small_phone()
    {
        // "short" has five characters, which is no valid Base64 length, so the key is refused and
        // the problem text appears.
        using var host = Open(540, 960, () => OfferCodeKey.Use("short"));

        AssertApart(host, "BackButton", "ScanHint", "ScanProblem", "ScanPanel");
        AssertTextsFit(host, "ScanProblem");
    }
}
