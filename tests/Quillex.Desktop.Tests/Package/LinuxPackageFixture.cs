/*
 * Builds the real Linux archive and unpacks it, leaving the paths in properties for tests to
 * inspect. All the work happens in the constructor, in a fixed order: find the repository, read
 * the version, run the packaging script, then extract. The version matters throughout, since both
 * the archive name and the unpacked top folder are derived from it. A failed or overlong command
 * throws, so no test sees a half-made package.
 */
using System.Diagnostics;

namespace Quillex.Desktop.Tests.Package;

/// <summary>
/// The Linux package, built once by scripts/package.sh for all the tests that look at it, and
/// unpacked with tar into a folder of its own, as a player would.
/// </summary>
public sealed class LinuxPackageFixture : IDisposable
{
    public LinuxPackageFixture()
    {
        // The random suffix keeps simultaneous or leftover runs from sharing a folder.
        Root = Path.Combine(Path.GetTempPath(), "quillex-package-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        RepoRoot = FindRepoRoot();
        // Trimmed because a trailing newline would end up in the file names built below.
        Version = File.ReadAllText(Path.Combine(RepoRoot, "VERSION")).Trim();
        var dist = Path.Combine(Root, "dist");
        Run("bash", new[] { Path.Combine(RepoRoot, "scripts", "package.sh"), "--targets", "linux-x64", "--out", dist }, TimeSpan.FromMinutes(10));
        Archive = Path.Combine(dist, $"quillex-{Version}-linux-x64.tar.gz");
        if (!File.Exists(Archive)) throw new FileNotFoundException("package.sh made no Linux package", Archive);
        var unpacked = Path.Combine(Root, "unpacked");
        Directory.CreateDirectory(unpacked);
        Run("tar", new[] { "-xzf", Archive, "-C", unpacked }, TimeSpan.FromMinutes(2));
        Folder = Path.Combine(unpacked, $"quillex-{Version}");
    }

    public string Root { get; }
    public string RepoRoot { get; }
    public string Version { get; }
    public string Archive { get; }

    /// <summary>The unpacked package's top folder (quillex-VERSION).</summary>
    public string Folder { get; }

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

    public void Dispose()
    {
        // Clean-up is best effort: a file that cannot be deleted leaves the folder behind without
        // failing the run.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
