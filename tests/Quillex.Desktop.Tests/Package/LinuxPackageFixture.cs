using System.Diagnostics;

namespace Quillex.Desktop.Tests.Package;

/// <summary>
/// The Linux package, built by scripts/package.sh once for the whole run, however many test
/// classes look at it, and unpacked with tar into a folder of its own, as a player would. The
/// first class that asks builds it (the others wait for it); the folder goes when the run ends.
/// </summary>
public sealed class LinuxPackageFixture : IDisposable
{
    private static readonly Lazy<Built> Once = new(Built.Make, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Built _built;

    public LinuxPackageFixture() => _built = Once.Value;

    public string Root => _built.Root;
    public string RepoRoot => _built.RepoRoot;
    public string Version => _built.Version;
    public string Archive => _built.Archive;

    /// <summary>The unpacked package's top folder (quillex-VERSION).</summary>
    public string Folder => _built.Folder;

    private sealed record Built(string Root, string RepoRoot, string Version, string Archive, string Folder)
    {
        public static Built Make()
        {
            var root = Path.Combine(Path.GetTempPath(), "quillex-package-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(root);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
            var repoRoot = FindRepoRoot();
            var version = File.ReadAllText(Path.Combine(repoRoot, "VERSION")).Trim();
            var dist = Path.Combine(root, "dist");
            // The build keeps several processors busy for a minute or two: it takes a window test's turn.
            using var turn = Window.VirtualScreen.TakeTurn();
            Run("bash", new[] { Path.Combine(repoRoot, "scripts", "package.sh"), "--targets", "linux-x64", "--out", dist }, TimeSpan.FromMinutes(10));
            var archive = Path.Combine(dist, $"quillex-{version}-linux-x64.tar.gz");
            if (!File.Exists(archive)) throw new FileNotFoundException("package.sh made no Linux package", archive);
            var unpacked = Path.Combine(root, "unpacked");
            Directory.CreateDirectory(unpacked);
            Run("tar", new[] { "-xzf", archive, "-C", unpacked }, TimeSpan.FromMinutes(2));
            return new Built(root, repoRoot, version, archive, Path.Combine(unpacked, $"quillex-{version}"));
        }
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // build output depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillex.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Quillex.sln above the tests");
    }

    private static void Run(string program, string[] args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test runner's own build settings must not steer the packaging build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the program runs; otherwise a full pipe would block it
        // and the wait would end in a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // The script starts further processes, which killing the shell alone would leave
            // running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} took too long");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    /// <summary>Nothing: the package stays for the other classes of the run, and goes when the run ends.</summary>
    public void Dispose()
    {
    }

    private static void Remove(string root)
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
