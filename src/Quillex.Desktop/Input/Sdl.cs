using System.Runtime.InteropServices;

namespace Quillex.Desktop.Input;

/// <summary>
/// The few SDL calls the window makes itself. MonoGame's desktop build carries this very library
/// and has already loaded it, so these calls reach the same SDL instance that runs the window.
/// </summary>
internal static unsafe partial class Sdl
{
    // Resolved to each system's file name by NativeLibraries.
    internal const string Lib = "SDL2";

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    [LibraryImport(Lib, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Lib, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Lib, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static partial int GetDisplayUsableBounds(int displayIndex, out Rect rect);

    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static partial int GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(Lib, EntryPoint = "SDL_GetWindowBordersSize")]
    public static partial int GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);
}
