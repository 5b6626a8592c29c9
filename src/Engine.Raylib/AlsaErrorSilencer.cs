using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Stops the Linux sound library from printing its own dozens of lines to standard error while the
/// audio device is probed on a machine without sound (a server, CI): the one warning that matters
/// reaches the player through <see cref="RaylibTraceLog"/>. Does nothing where that library is
/// absent. Installed once, before the audio device opens; lasts for the process.
/// </summary>
internal static class AlsaErrorSilencer
{
    private static bool installed;

    public static unsafe void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    // The library's handler is variadic; the extra arguments are never read, which the C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
