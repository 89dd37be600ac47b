/*
 * Checks how a spirit model reacts to the calls its animation makes, and how its halo tracks its
 * glow. Two tests build a bare model by hand and call its player directly, without a host. The
 * other two write a one-area hunt to a fresh folder, open a headless host on it and step frames
 * until the game reaches the wanted state. That host and folder are kept in fields so that Dispose
 * can release them after the test.
 */
using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Ar;

/// <summary>What the spirit models' clips call (the voice, the blinking eyes) and the halo that follows the glow.</summary>
public sealed class SpiritModelCallsTests : IDisposable
{
    private readonly List<string> _folders = new();
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The host is closed before the folder it was opened on is deleted.
        _host?.Dispose();
        foreach (var f in _folders) Directory.Delete(f, recursive: true);
    }

    /// <summary>
    /// One channel of 4410 zero samples at 44100 Hz: a silent clip of 0.1 s.
    /// </summary>
    private static readonly AudioClip Voice = new("Sounds/test", new short[4410], 44100, 1);

    /// <summary>
    /// The eyes sit two levels below the root, under the name PlaySound.MeshPart, so finding them
    /// takes a search deeper than the direct children. AttachTo is what puts the PlaySound on the
    /// model, so the player can be fetched only after it.
    /// </summary>
    private static (SceneObject Model, ChangeAnimation Handle, PlaySound Player, Renderer Eyes) HandMadeModel()
    {
        var model = new SceneObject("Spirit");
        model.CreateChild("Body").AddComponent<MeshRenderer>();
        var eyes = model.CreateChild("Face").CreateChild(PlaySound.MeshPart).AddComponent<MeshRenderer>();
        var handle = ChangeAnimation.AttachTo(model, Voice);
        return (model, handle, model.GetComponent<PlaySound>()!, eyes);
    }

    [Fact]
    public void A_hidden_model_plays_no_sound_and_keeps_its_eyes_hidden_and_a_shown_one_does_both()
    {
        var (_, handle, player, eyes) = HandMadeModel();
        Assert.Same(eyes, player.mesh);
        Assert.Same(Voice, player.source!.Clip);

        // While the model is hidden, calls from its clip must change nothing: the play count stays
        // 0 and show leaves the eyes off.
        handle.hideObject();
        player.playSound();
        player.show();
        Assert.Equal(0, player.source.PlayCount);
        Assert.False(eyes.Enabled);

        handle.showObject();
        // Closing the eyes first proves that the later show opens them, and not showObject.
        player.hide();
        Assert.False(eyes.Enabled);
        player.show();
        Assert.True(eyes.Enabled);
    }

    [Fact]
    public void A_model_without_eyes_or_voice_takes_the_calls_and_does_nothing()
    {
        var model = new SceneObject("Plain");
        model.CreateChild("Body").AddComponent<MeshRenderer>();
        // Without a clip AttachTo still adds a PlaySound with a source, but its mesh stays null,
        // so each call below has to cope with that.
        ChangeAnimation.AttachTo(model);
        var player = model.GetComponent<PlaySound>()!;

        player.hide();
        player.show();
        player.playSound();

        Assert.Null(player.mesh);
        Assert.False(player.source!.IsPlaying);
        Assert.Null(model.GetComponent<hideHalo>());
    }

    /// <summary>
    /// The folder is recorded before the host opens, so Dispose deletes it even if opening throws.
    /// </summary>
    private HeadlessHost Open(string xml, (double, double)? stand = null)
    {
        var folder = ArHosts.ContentFolder(xml);
        _folders.Add(folder);
        return _host = ArHosts.Open(folder, "7", stand);
    }

    [Fact]
    public void The_shipped_spirit_calls_out_when_restrained_and_when_caught_and_blinks_while_it_waits()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var spirit = ArHosts.Area.arPoint!;
        var model = ArHosts.Capture(host).targetModel!;
        var voice = model.GetComponent<PlaySound>()!.source!;
        var eyes = model.GetComponent<PlaySound>()!.mesh!;
        Assert.Equal("Sounds/chime", voice.Clip?.Name);

        // Searching, the clip closes the eyes now and then and opens them again.
        bool closed = false;
        // Stops at the first frame with the eyes off, or after 200 frames, so a blink is caught
        // whenever it falls in that span.
        for (int i = 0; i < 200 && !closed; i++) { host.Step(); closed = !eyes.Enabled; }
        Assert.True(closed, "the spirit never blinked");
        host.RunFor(0.3);
        Assert.True(eyes.Enabled);
        Assert.Equal(0, voice.PlayCount);

        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunUntil(() => spirit.status == ARPointStatus.Restrained, 12, "the spirit restrained");
        host.RunUntil(() => voice.PlayCount == 1, 0.5, "the restrained spirit's cry");
        Assert.True(voice.IsPlaying);

        ArHosts.LookAt(host, host.Get("BottlePosition").Transform.Position);
        // The count is sampled on each poll until the status turns to Captured, so it ends as the
        // number of cries before the catch. If that was 2, the call below must bring it to 3,
        // however often the restrained spirit cried.
        int beforeTheCatch = 0;
        host.RunUntil(() =>
        {
            if (spirit.status != ARPointStatus.Captured) beforeTheCatch = voice.PlayCount;
            return spirit.status == ARPointStatus.Captured;
        }, 10, "the bottling");
        host.RunUntil(() => voice.PlayCount == beforeTheCatch + 1, 0.5, "the caught spirit's call");
    }

    [Fact]
    public void The_halo_over_the_spirits_head_goes_out_and_comes_back_with_its_glow()
    {
        // The spirit stands beyond its visible range, so it is hidden from the start.
        var host = Open(ArHosts.OneArea(40, 0, visibleRange: 20), stand: (0, 0));
        var model = ArHosts.Capture(host).targetModel!;
        var follower = model.GetComponent<hideHalo>()!;
        var halo = model.FindDeep(hideHalo.HaloPart)!.GetComponent<Glow>()!;
        var glow = model.FindDeep(ChangeAnimation.PrimaryHaloPart)!.GetComponent<Glow>()!;
        Assert.Same(halo, follower.halo);
        Assert.Same(glow, follower.primaryHalo);

        ArHosts.PastTheWarning(host);
        host.Step();
        Assert.False(ArHosts.Capture(host).Animation!.isVisible, "the far spirit is shown");
        Assert.False(glow.Enabled);
        Assert.False(halo.Enabled);

        // Walking up to it shows it again, halo and all.
        var (lat, lng) = ArHosts.Offset(30, 0);
        // The spirit is 40 m out and visible within 20 m; standing at 30 m leaves 10 m between
        // them.
        LocationHandle.testPosition = new LocationTriggering.MapCoordinate(lat, lng);
        host.RunUntil(() => glow.Enabled, 1, "the spirit shown again");
        // The halo follows the glow, so it gets one more frame to catch up.
        host.Step();
        Assert.True(halo.Enabled);
    }
}
