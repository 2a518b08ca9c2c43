using System.Runtime.InteropServices;

namespace Quillex.Desktop.Hosting;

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
