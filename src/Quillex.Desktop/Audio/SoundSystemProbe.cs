using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillex.Desktop.Audio;

/// <summary>
/// Asks OpenAL, before MonoGame does, whether this machine has a sound output, by opening and
/// closing the default device. MonoGame's own first sound answers the same question by throwing
/// (three exceptions deep) and prints the sound library's complaints; this way a machine without a
/// device costs no exception, and the ALSA library's own error lines (eight of them on a machine
/// without a card) are kept off the terminal.
/// </summary>
public static unsafe class SoundSystemProbe
{
    /// <summary>The OpenAL library MonoGame carries, as each system names it.</summary>
    public static string OpenAlFileName(DesktopOs os) => os switch
    {
        DesktopOs.Windows => "openal.dll",
        DesktopOs.MacOS => "libopenal.dylib",
        _ => "libopenal.so",
    };

    /// <summary>
    /// True when a device opened, false when OpenAL is there but has no device, null when OpenAL
    /// itself could not be loaded (MonoGame then finds out its own way).
    /// </summary>
    public static bool? HasDevice()
    {
        if (DesktopPaths.CurrentOs == DesktopOs.Linux) QuietAlsa();
        var lib = LoadOpenAl();
        if (lib == IntPtr.Zero) return null;
        if (!NativeLibrary.TryGetExport(lib, "alcOpenDevice", out var open) || !NativeLibrary.TryGetExport(lib, "alcCloseDevice", out var close))
            return null;
        var device = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null);
        if (device == IntPtr.Zero) return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, byte>)close)(device);
        return true;
    }

    private static IntPtr LoadOpenAl()
    {
        foreach (var file in NativeLibraries.Candidates(OpenAlFileName(DesktopPaths.CurrentOs)))
            if (File.Exists(file) && NativeLibrary.TryLoad(file, out var handle)) return handle;
        return IntPtr.Zero;
    }

    private static bool _alsaQuiet;

    // OpenAL reaches ALSA through the process's one copy of libasound, so a handler set here also
    // takes the lines OpenAL's own use of it would print.
    private static void QuietAlsa()
    {
        if (_alsaQuiet) return;
        _alsaQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&IgnoreAlsaError);
    }

    // ALSA's handler is variadic; the fixed arguments arrive as usual and the rest is not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }
}
