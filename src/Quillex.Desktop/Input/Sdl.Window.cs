using System.Runtime.InteropServices;

namespace Quillex.Desktop.Input;

// The window's placement, for the fullscreen the program makes itself where no window manager
// would make it.
internal static unsafe partial class Sdl
{
    [LibraryImport(Lib, EntryPoint = "SDL_GetCurrentVideoDriver")]
    public static partial IntPtr GetCurrentVideoDriver();

    [LibraryImport(Lib, EntryPoint = "SDL_GetDisplayBounds")]
    public static partial int GetDisplayBounds(int displayIndex, out Rect rect);

    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowPosition")]
    public static partial void GetWindowPosition(IntPtr window, out int x, out int y);

    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowPosition")]
    public static partial void SetWindowPosition(IntPtr window, int x, int y);

    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowBordered")]
    public static partial void SetWindowBordered(IntPtr window, int bordered);

    // SDL reads some of its settings from the process environment (the C library's, which .NET's
    // own environment variables do not reach) when the video system starts.
    [LibraryImport(Lib, EntryPoint = "SDL_setenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetEnvironment(string name, string value, int overwrite);

    public static string? VideoDriver()
    {
        var p = GetCurrentVideoDriver();
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }
}

// The frame loop's waits and the window's state.
internal static unsafe partial class Sdl
{
    public const uint WindowHidden = 0x8, WindowMinimized = 0x40;

    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    /// <summary>With a null event: waits until an event is queued (it stays queued) or the time is up; 1 when there is one.</summary>
    [LibraryImport(Lib, EntryPoint = "SDL_WaitEventTimeout")]
    public static partial int WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowFlags")]
    public static partial uint GetWindowFlags(IntPtr window);

    [LibraryImport(Lib, EntryPoint = "SDL_GetCurrentDisplayMode")]
    public static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);
}
