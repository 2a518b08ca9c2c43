/*
 * Checks the built linux-x64 package from outside, through the folder that the fixture has
 * unpacked. One test starts the game on a virtual screen with a stripped environment, then judges
 * its output, its screenshot and where its files went. The others inspect the package's contents,
 * run its menu-entry script, and compare the game folder with the program's own dependency list.
 * What the tests share is that one unpacked folder, so the tests that need a data home point it at
 * a temporary folder instead.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillex.Desktop.Tests.Window;

namespace Quillex.Desktop.Tests.Package;

/// <summary>
/// The package a Linux player downloads: what is in it, and that it runs on a machine with no .NET
/// at all (no dotnet on the PATH, no DOTNET_ROOT), keeping its data where the desktop expects it.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LinuxPackageTests : IClassFixture<LinuxPackageFixture>
{
    /// <summary>
    /// Applied twice in the run test, once to finding the window and once to the game's exit, so a
    /// hanging game can take about two minutes to fail.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly LinuxPackageFixture _pkg;

    /// <summary>
    /// xunit makes a new instance of this class for each test but hands them all the same fixture.
    /// The first fixture created in the run pays for the packaging build.
    /// </summary>
    public LinuxPackageTests(LinuxPackageFixture pkg) => _pkg = pkg;

    [WindowFact]
    public void The_unpacked_game_runs_without_dotnet_and_keeps_its_data_in_the_xdg_data_home()
    {
        using var tmp = new TempFolder();
        // A PATH that holds only what the launcher script itself calls, so no dotnet can be found.
        var bin = tmp.File("bin");
        Directory.CreateDirectory(bin);
        // Links to single tools rather than a system folder on the PATH, since such a folder could
        // hold dotnet as well. A tool missing from this machine stops the test here, by name.
        foreach (var tool in new[] { "dirname", "readlink" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), WindowTools.Find(tool) ?? throw new FileNotFoundException(tool));
        var home = tmp.File("home");
        var xdg = tmp.File("xdg");
        var work = tmp.File("work");
        // The working folder starts empty, which is what gives the emptiness check after the run
        // its meaning.
        foreach (var d in new[] { home, xdg, work }) Directory.CreateDirectory(d);
        var shot = tmp.File("menu.png");

        using var screen = VirtualScreen.Start(1024, 900);
        var psi = new ProcessStartInfo(Path.Combine(_pkg.Folder, "quillex"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        // The environment starts as a copy of the test runner's, DOTNET_ variables included. It
        // has to be cleared before the lines below fill it, or they would be lost too.
        psi.Environment.Clear();
        psi.Environment["PATH"] = bin;
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = xdg;
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["ALSOFT_CONF"] = tmp.AudioConfig(null);
        // The screenshot is due at 1.5 and the exit at 2, so the picture is taken before the game
        // closes itself and can be read once the process has ended.
        foreach (var a in new[] { "--trace", "--fixed-step", "--seed", "1", "--screenshot-after", "1.5", shot, "--quit-after", "2" })
            psi.ArgumentList.Add(a);
        Assert.DoesNotContain(psi.Environment.Keys, k => k.StartsWith("DOTNET", StringComparison.OrdinalIgnoreCase));

        var stdout = new List<string>();
        var stderr = new List<string>();
        using var game = Process.Start(psi)!;
        // The handlers run on other threads while the game is alive, so each list is locked as it
        // is filled. Data is null once, at the end of the stream.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.Add(e.Data); };
        // Both streams are drained from the start; a pipe nobody reads fills up and would block
        // the game.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The window has to be found and its title read while the game is still open, so this
            // comes before the wait for its exit.
            var window = screen.FindWindow("Quillex", Wait);
            Assert.Equal($"Quillex {_pkg.Version}", screen.Run("xdotool", "getwindowname", window).Trim());
            Assert.True(game.WaitForExit((int)Wait.TotalMilliseconds), "the packaged game did not close itself");
            // The timed wait can return before the last output lines have been handled. This
            // overload waits for the end of both streams, so the lists can be read below without a
            // lock.
            game.WaitForExit();
        }
        finally
        {
            // Reached with a live process only when a step above failed. The whole tree goes,
            // because the game may be running as a child of the launcher script.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string output = $"--- stdout:\n{string.Join('\n', stdout)}\n--- stderr:\n{string.Join('\n', stderr)}";
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{output}");
        Assert.Contains(stdout, l => l.StartsWith("page: start 1 "));
        // --trace brought in the play trace from the development tools beside the game.
        Assert.Contains(stdout, l => l.StartsWith("ui: MenuPage.PlayButton at "));
        Assert.DoesNotContain(stderr, l => l.StartsWith("[error]"));

        // The menu drew, from the package's own pictures.
        var menu = RgbImage.Load(screen, shot);
        // The 1024x900 screen has room for the design size, so the window opens at 480x800 without
        // scaling.
        Assert.Equal((480, 800), (menu.Width, menu.Height));
        // A blank or single-coloured picture has a handful of colours, so the threshold tells a
        // drawn menu from an empty window.
        Assert.True(menu.DistinctColours() > 500, "the packaged game's menu shows next to nothing\n" + output);

        // Its data went to the desktop's place for it, not next to the program or into the working folder.
        Assert.True(File.Exists(Path.Combine(xdg, "quillex", DesktopPaths.SettingsFileName)), "no settings in $XDG_DATA_HOME/quillex\n" + output);
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Assert.False(Directory.Exists(Path.Combine(home, ".local")), "data went to ~/.local although XDG_DATA_HOME was set");
    }

    [Fact]
    public void The_package_holds_the_launcher_the_menu_entry_the_icons_and_the_note()
    {
        var launcher = Path.Combine(_pkg.Folder, "quillex");
        // The execute bit must survive both the packing and tar's unpacking, or the player could
        // not start the game.
        Assert.True(File.GetUnixFileMode(launcher).HasFlag(UnixFileMode.UserExecute), "the launcher is not executable");
        Assert.True(File.GetUnixFileMode(Path.Combine(_pkg.Folder, "game", "Quillex")).HasFlag(UnixFileMode.UserExecute));
        // The runtime is inside: the program names the framework it carries instead of one to look for.
        var runtimeConfig = File.ReadAllText(Path.Combine(_pkg.Folder, "game", "Quillex.runtimeconfig.json"));
        Assert.Contains("includedFrameworks", runtimeConfig);
        Assert.True(File.Exists(Path.Combine(_pkg.Folder, "game", "libcoreclr.so")));

        var entry = File.ReadAllLines(Path.Combine(_pkg.Folder, "quillex.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Quillex", "Exec=quillex", "Icon=quillex", "Terminal=false" })
            Assert.Contains(line, entry);
        Assert.Contains(entry, l => l.StartsWith("Categories=") && l.Contains("Game;"));

        // The picture's real size must match its folder: 48x48 has to hold a 48 by 48 PNG, not a
        // scaled copy of another size.
        foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Path.Combine(_pkg.Folder, "icons", "hicolor", $"{size}x{size}", "apps", "quillex.png");
            Assert.True(File.Exists(icon), icon);
            var (w, h) = Quillex.Engine.Content.ResourceLoader.ReadPngSize(icon);
            Assert.Equal((size, size), (w, h));
        }
        var note = File.ReadAllText(Path.Combine(_pkg.Folder, "INSTALL.txt"));
        Assert.Contains($"Quillex {_pkg.Version}", note);
        Assert.Contains("install-menu-entry.sh", note);
        Assert.True(File.Exists(Path.Combine(_pkg.Folder, "install-menu-entry.sh")));
        Assert.True(File.Exists(Path.Combine(_pkg.Folder, "game", "assets", "images", "pages", "background.png")));
        // The icons travel beside the game, not among its pictures.
        Assert.False(Directory.Exists(Path.Combine(_pkg.Folder, "game", "assets", "icons")));
    }

    [Fact]
    public void The_menu_entry_installer_points_the_entry_at_this_folder_and_takes_it_away_again()
    {
        using var tmp = new TempFolder();
        var data = tmp.File("xdg");
        // Runs the script against the temporary data home and returns its output, failing on a
        // non-zero exit code. The rest of the environment is inherited, so the script finds its
        // usual tools.
        string Run(params string[] args)
        {
            var psi = new ProcessStartInfo(Path.Combine(_pkg.Folder, "install-menu-entry.sh")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = data;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, output);
            return output;
        }

        Run();
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "quillex.desktop"));
        // The packaged entry says only Exec=quillex, which needs the program on the PATH. The
        // installed one must carry the full path, quoted so that a folder name with spaces still
        // works.
        Assert.Contains($"Exec=\"{Path.Combine(_pkg.Folder, "quillex")}\"", entry);
        Assert.Contains("Icon=quillex", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "48x48", "apps", "quillex.png")));

        Run("--remove");
        Assert.False(File.Exists(Path.Combine(data, "applications", "quillex.desktop")));
        // Searches all size folders, so one icon left behind at any size fails the test.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "quillex.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void Every_file_of_the_game_is_ours_or_from_a_packages_runtime_files()
    {
        var game = Path.Combine(_pkg.Folder, "game");
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "Quillex.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries");
        var fromPackages = new HashSet<string>(StringComparer.Ordinal);
        // The launcher, its two descriptions and the composite image the publish compiles ahead of time
        // from the assemblies listed below (the framework's and ours).
        var fromUs = new HashSet<string>(StringComparer.Ordinal) { "Quillex", "Quillex.deps.json", "Quillex.runtimeconfig.json", "Quillex.r2r.dll" };
        // Takes the last target listed. Its keys are the same as those under libraries, where the
        // type tells a project from a package.
        foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject().Last().Value.EnumerateObject())
        {
            string kind = libraries.GetProperty(target.Name).GetProperty("type").GetString()!;
            foreach (var group in new[] { "runtime", "native" })
            {
                if (!target.Value.TryGetProperty(group, out var files)) continue;
                // Only the file name is kept, as published files lie flat in the game folder:
                // lib/x/Foo.dll counts as Foo.dll.
                foreach (var file in files.EnumerateObject())
                    (kind == "project" ? fromUs : fromPackages).Add(Path.GetFileName(file.Name));
            }
        }
        Assert.Contains("Quillex.Game.dll", fromUs);
        // The development tools ship beside the game (--trace and --autoplay are players' options
        // too), outside the program's list of assemblies: it loads them by name for those options only.
        Assert.DoesNotContain("Quillex.Game.Dev.dll", fromUs);
        Assert.True(File.Exists(Path.Combine(game, "Quillex.Game.Dev.dll")), "the development tools are not in the package");
        // Added only after the check above that the dependency list leaves it out; without this it
        // would count as a stranger below.
        fromUs.Add("Quillex.Game.Dev.dll");
        Assert.Contains("libSDL2-2.0.so.0", fromPackages);
        Assert.Contains("libcoreclr.so", fromPackages);

        // Paths relative to the game folder are compared with bare names, so outside assets a file
        // in a subfolder is a stranger even when its name is known.
        var strangers = Directory.GetFiles(game, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(game, f))
            .Where(f => !f.StartsWith("assets" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => !fromUs.Contains(f) && !fromPackages.Contains(f))
            .ToList();
        Assert.Empty(strangers);
        // Our pictures and sounds are the repository's, file for file.
        var shipped = Directory.GetFiles(Path.Combine(game, "assets"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(game, "assets"), f)).ToList();
        // Assert.All passes on an empty list, so this keeps a package without assets from slipping
        // through.
        Assert.NotEmpty(shipped);
        Assert.All(shipped, f => Assert.True(File.Exists(Path.Combine(_pkg.RepoRoot, "assets", f)), f));
    }
}
