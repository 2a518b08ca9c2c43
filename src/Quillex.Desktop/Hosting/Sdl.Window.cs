using System.Runtime.InteropServices;

namespace Quillex.Desktop;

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

/// <summary>
/// Whether an X server has a window manager running, by the mark every current one leaves on the
/// root window. Without one, a request to go fullscreen goes unanswered: nobody is there to resize
/// the window, so the program has to move and size it itself.
/// </summary>
internal static unsafe partial class X11WindowManager
{
    private const string Lib = "libX11.so.6";
    private const nuint XaWindow = 33;

    [LibraryImport(Lib)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XFree(IntPtr data);
    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    /// <summary>True or false when the X server could be asked, null when it could not.</summary>
    public static bool? IsRunning()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return null;
        try
        {
            var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
            if (check == 0) return false;
            var root = XDefaultRootWindow(display);
            if (XGetWindowProperty(display, root, check, 0, 1, 0, XaWindow, out _, out _, out var items, out _, out var data) != 0) return false;
            if (data != IntPtr.Zero) XFree(data);
            return items > 0;
        }
        finally { XCloseDisplay(display); }
    }
}
