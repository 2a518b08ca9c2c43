using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Quillex.Desktop.Tests.Package;

/// <summary>The Windows package, built once by scripts/package.sh for the tests that look at it.</summary>
public sealed class WindowsPackageFixture : IDisposable
{
    public WindowsPackageFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "quillex-winpackage-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillex.sln"))) { RepoRoot = dir.FullName; break; }
        if (RepoRoot == null) throw new DirectoryNotFoundException("no Quillex.sln above the tests");
        Version = File.ReadAllText(Path.Combine(RepoRoot, "VERSION")).Trim();
        var dist = Path.Combine(Root, "dist");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(RepoRoot, "scripts", "package.sh"), "--targets", "win-x64", "--out", dist }) psi.ArgumentList.Add(a);
        // The test runner's own build settings must not steer the packaging build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("package.sh took too long");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"package.sh failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        Archive = Path.Combine(dist, $"quillex-{Version}-win-x64.zip");
        if (!File.Exists(Archive)) throw new FileNotFoundException("package.sh made no Windows package", Archive);
    }

    public string Root { get; }
    public string? RepoRoot { get; }
    public string Version { get; }
    public string Archive { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The package a Windows player downloads, read as Windows would read it: Quillex.exe and the note
/// at the top, the program and its runtime in app/, and Quillex.exe a windowed x64 program with the
/// game's icon that starts the game in app/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowsPackageTests : IClassFixture<WindowsPackageFixture>
{
    private readonly WindowsPackageFixture _pkg;

    public WindowsPackageTests(WindowsPackageFixture pkg) => _pkg = pkg;

    private string Top => $"quillex-{_pkg.Version}/";

    [Fact]
    public void The_folder_shows_quillex_exe_and_the_note_with_the_program_and_its_runtime_in_app()
    {
        using var zip = ZipFile.OpenRead(_pkg.Archive);
        var files = zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToList();
        Assert.All(files, f => Assert.StartsWith(Top, f));
        // At the top a player sees two files and one folder.
        var top = files.Select(f => f[Top.Length..]).Select(f => f.Contains('/') ? f[..(f.IndexOf('/') + 1)] : f).Distinct().Order().ToList();
        Assert.Equal(new[] { "INSTALL.txt", "Quillex.exe", "app/" }, top);
        // What the launcher starts, and what the game needs beside it, is in app/.
        foreach (var needed in new[]
                 {
                     "Quillex.dll", "Quillex.runtimeconfig.json", "Quillex.deps.json", "hostfxr.dll", "hostpolicy.dll", "coreclr.dll",
                     "Quillex.Game.dll", "Quillex.Game.Dev.dll", "MonoGame.Framework.dll", "SDL2.dll", "openal.dll",
                     "assets/images/pages/background.png", "assets/atlas/atlas.json",
                 })
            Assert.Contains(Top + "app/" + needed, files);
        // One program to start: the one at the top.
        Assert.DoesNotContain(Top + "app/Quillex.exe", files);
        Assert.True(files.Count(f => f.StartsWith(Top + "app/", StringComparison.Ordinal) && !f.Contains("/assets/", StringComparison.Ordinal)) > 150,
            "app/ should hold the program's runtime and libraries");

        var note = Read(zip, Top + "INSTALL.txt");
        var text = Encoding.UTF8.GetString(note);
        Assert.Contains($"Quillex {_pkg.Version} for Windows", text);
        Assert.Contains("\r\n", text);
        Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
    }

    [Fact]
    public void Quillex_exe_is_a_windowed_x64_program_that_starts_the_game_in_app()
    {
        using var zip = ZipFile.OpenRead(_pkg.Archive);
        var exe = Read(zip, Top + "Quillex.exe");
        var pe = new PeImage(exe);
        Assert.Equal(PeImage.Amd64, pe.Machine);
        Assert.Equal(PeImage.WindowsGui, pe.Subsystem); // no console window behind the game
        // The name of the assembly the launcher starts, where the host keeps it: in app/.
        Assert.Equal(1, Count(exe, Encoding.ASCII.GetBytes("app\\Quillex.dll\0")));
        Assert.Equal(0, Count(exe, Encoding.ASCII.GetBytes("\0Quillex.dll\0")));
    }

    [Fact]
    public void Quillex_exe_carries_every_image_of_the_games_icon_file()
    {
        using var zip = ZipFile.OpenRead(_pkg.Archive);
        var pe = new PeImage(Read(zip, Top + "Quillex.exe"));
        var ico = File.ReadAllBytes(Path.Combine(_pkg.RepoRoot!, "assets", "icons", "quillex.ico"));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count >= 6);

        // The group (the .ico's directory as Windows keeps it: 14 bytes an entry, an id for the data).
        var group = Assert.Single(pe.Resources, r => r.Key.Type == PeImage.IconGroupType).Value;
        Assert.Equal((0, 1, count), (U16(group, 0), U16(group, 2), U16(group, 4)));
        for (int i = 0; i < count; i++)
        {
            int g = 6 + 14 * i, f = 6 + 16 * i;
            // Width, height, colours, planes and bits per pixel as the file gives them.
            Assert.Equal(ico.AsSpan(f, 8).ToArray(), group.AsSpan(g, 8).ToArray());
            int size = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(f + 8)), at = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(f + 12));
            Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(group.AsSpan(g + 8)));
            int id = U16(group, g + 12);
            Assert.True(pe.Resources.TryGetValue((PeImage.IconType, id), out var image), $"no icon image {id}");
            Assert.Equal(ico.AsSpan(at, size).ToArray(), image);
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException(name);
        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static int Count(byte[] haystack, byte[] needle)
    {
        int n = 0;
        for (int at = haystack.AsSpan().IndexOf(needle); at >= 0;)
        {
            n++;
            int next = haystack.AsSpan(at + 1).IndexOf(needle);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return n;
    }
}
