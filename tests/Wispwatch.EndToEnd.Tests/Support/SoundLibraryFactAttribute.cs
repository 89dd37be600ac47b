using System.Runtime.InteropServices;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>A window test that needs the Linux sound library (to give the program a sound device that plays into nothing).</summary>
public sealed class SoundLibraryFactAttribute : FactAttribute
{
    public SoundLibraryFactAttribute()
    {
        if (XvfbDisplay.Display == null) Skip = "no display for the window: " + XvfbDisplay.Problem;
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "the ALSA sound library (libasound2) is not installed";
    }
}
