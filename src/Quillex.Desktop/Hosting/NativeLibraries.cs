using System.Reflection;
using System.Runtime.InteropServices;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// The window calls a few SDL functions itself. SDL has a different file name on each system; the
/// copy MonoGame carries sits next to the program (a published build) or in the build output's
/// runtimes folder, and that copy, the one already running the window, is the one to reach.
/// </summary>
public static class NativeLibraries
{
    private static int _installed;

    public static string SdlFileName(DesktopOs os) => os switch
    {
        DesktopOs.Windows => "SDL2.dll",
        DesktopOs.MacOS => "libSDL2-2.0.0.dylib",
        _ => "libSDL2-2.0.so.0",
    };

    /// <summary>The runtimes subfolder MonoGame's packages put this system's native files in.</summary>
    public static string RuntimesFolder(DesktopOs os) => os switch
    {
        DesktopOs.Windows => "win-x64",
        DesktopOs.MacOS => "osx",
        _ => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64",
    };

    /// <summary>The places to look for one of MonoGame's native files, in order.</summary>
    public static IEnumerable<string> Candidates(string fileName)
    {
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, fileName);
        yield return Path.Combine(baseDir, "runtimes", RuntimesFolder(DesktopPaths.CurrentOs), "native", fileName);
    }

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Sdl.Lib) return IntPtr.Zero;
        var file = SdlFileName(DesktopPaths.CurrentOs);
        foreach (var candidate in Candidates(file))
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return NativeLibrary.TryLoad(file, out var byName) ? byName : IntPtr.Zero;
    }
}
