using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// On Linux the sound library prints a dozen lines of its own configuration errors when the machine has no sound card.
/// While the audio device is being looked for they are held back; the desktop says in one line of its log what it found.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> _setHandler;
    private static bool _looked;

    /// <summary>Holds the messages back (true) or lets them through again (false); does nothing where the library is absent.</summary>
    public static void Hold(bool hold)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!_looked)
        {
            _looked = true;
            // Kept loaded: the audio backend opens the same library and so shares the handler.
            if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                _setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        }
        if (_setHandler == null) return;
        _setHandler(hold ? &Ignore : null);
    }

    // The library's handler is declared with trailing variable arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
