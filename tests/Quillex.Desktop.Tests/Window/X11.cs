using System.Runtime.InteropServices;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// Closing the window as a window manager does when its close button is pressed: a
/// WM_DELETE_WINDOW message to the window (xdotool can only destroy it or kill its client).
/// </summary>
internal static class X11
{
    private const int ClientMessage = 33;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    public static void CloseWindow(string displayName, string windowId)
    {
        var display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, $"cannot open display {displayName}");
        var ev = Marshal.AllocHGlobal(192); // sizeof(XEvent) on 64-bit
        try
        {
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            ulong window = ulong.Parse(windowId);
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5]
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, display);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(display, "WM_PROTOCOLS", false));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ev));
            XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(display);
        }
    }
}
