namespace Quillex.Desktop;

public static class Program
{
    public const int ExitFailure = 1;
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        NativeLibraries.Install();
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"Quillex: {ex.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(DesktopGame.Title);
            return 0;
        }
        // A record checked through the rules alone: no window, no data folder.
        if (options.ReplayVerify) return ReplayCheck.Verify(options.ReplayPath!, Console.Out);
        // A record to watch in the window: one that does not hold up is answered as --verify answers it.
        if (options.ReplayPath != null)
        {
            options.Game.Watch = ReplayCheck.ForWatching(options.ReplayPath, Console.Out, out int why);
            if (options.Game.Watch == null) return why;
        }
        // The data folder is made (or refused) before any window: a file there, or a folder that
        // cannot be made, ends the run in one line; a folder that cannot be written is played
        // from, and the menu says nothing will be kept.
        string data = DesktopPaths.DataDirectory(options.Game.DataDirectory);
        var check = DesktopPaths.CheckDataDirectory(data);
        if (check.Problem != null)
        {
            Console.Error.WriteLine($"Quillex: the data folder {data} {check.Problem}; start with --data-dir and another folder.");
            return ExitBadArguments;
        }
        options.Game.ProgressNotKept = !check.Writable;
        // Before anything is read or written: a second copy on the same folder stops here.
        using var folder = DataFolderLock.TakeOrExplain(options.Game.DataDirectory, Console.Error, DataFolderLock.PlayerPresent(options));
        if (folder == null) return DataFolderLock.ExitFolderHeld;
        try
        {
            NameTheWindowClass();
            using var game = new DesktopGame(options, Console.Out);
            game.Run();
            return 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The frame loop keeps going past errors in game code; what arrives here (no display, no
            // OpenGL, a scene that cannot be built) ends the program, said plainly.
            Console.Error.WriteLine($"Quillex: cannot run: {ex.GetType().Name}: {ex.Message}");
            Console.Error.WriteLine(ex.StackTrace);
            return ExitFailure;
        }
    }

    // X11 desktops match a window to its menu entry by the window's class (the entry's
    // StartupWMClass). SDL would name it after the process, which is "dotnet" in a development run.
    private static void NameTheWindowClass()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Sdl.SetEnvironment("SDL_VIDEO_X11_WMCLASS", DesktopGame.Name, overwrite: 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
