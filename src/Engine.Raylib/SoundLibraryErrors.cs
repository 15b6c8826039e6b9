using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// The sound library prints every failed device probe to stderr (dozens of lines on a machine without sound);
/// its own error handler is replaced by one that drops them, and the game logs one line of its own instead.
/// </summary>
internal static unsafe partial class SoundLibraryErrors
{
    static bool s_Silenced;

    public static void Silence()
    {
        if (s_Silenced) return;
        s_Silenced = true;
        try { snd_lib_error_set_handler(&Drop); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { } // no such library: nothing prints
    }

    // The handler is variadic in C; the fixed arguments come first and the caller cleans up, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
