using System.Runtime.InteropServices;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// A window test that needs the Linux sound library (to give the program a sound device that plays into nothing); without
/// a display or the library it is skipped, or failed when the run requires them.
/// </summary>
public sealed class SoundLibraryFactAttribute : NeedsFactAttribute
{
    public SoundLibraryFactAttribute() : this(RequiredByRun, OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _)) { }

    internal SoundLibraryFactAttribute(bool required, bool soundLibrary) =>
        Need(NoDisplay() ?? (soundLibrary ? null : "the ALSA sound library (libasound2) is not installed"), required);
}
