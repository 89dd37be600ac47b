using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The desktop's sound: the screen's audio sources are heard through the default output device when there is one. Without
/// one the game runs silently, and the log says so once; the sources keep their state either way (clip, playing, time,
/// volume, pitch, loop), so a test can read what would be heard.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly RaylibAudioOutput? _output;
    private readonly AudioPlayback? _playback;

    private DesktopAudio(RaylibAudioOutput? output)
    {
        _output = output;
        _playback = output != null ? new AudioPlayback(output) : null;
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => _output != null;

    /// <summary>How many voices the device is sounding now (0 without a device).</summary>
    public int SoundingVoices => _output?.SoundingVoices ?? 0;

    /// <summary>How many times a voice was started on the device (0 without a device).</summary>
    public int VoicesStarted => _output?.Started ?? 0;

    /// <summary>Opens the default output device (call after the window has opened).</summary>
    public static DesktopAudio Open(IDebugLog log)
    {
        AlsaMessages.Hold(true);
        // The library's own warning would be a second line about the same thing.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AlsaMessages.Hold(false);
        if (Raylib.IsAudioDeviceReady())
        {
            log.Log("audio: playing through the default output device");
            return new DesktopAudio(new RaylibAudioOutput());
        }
        log.Warning("audio: no output device, so the game runs silently (sounds still play in the game's state)");
        return new DesktopAudio(null);
    }

    /// <summary>Makes the output follow the screen's sources, heard from its main camera.</summary>
    public void Frame(Screen? screen, bool appPaused)
    {
        if (_playback == null) return;
        if (screen == null) { _playback.Clear(); return; }
        Vector3? listener = Camera.Main(screen) is { } cam ? cam.Transform.Position : null;
        _playback.Sync(screen.LiveOf<AudioSource>(), listener, appPaused);
    }

    public void Dispose()
    {
        if (_output == null) return;
        _playback!.Clear();
        _output.Dispose();
        Raylib.CloseAudioDevice();
    }
}
