using System.Diagnostics;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The bench program, for tests that need a real second process. It is built from the repository
/// into a folder of its own (once per test run, incrementally after the first), so the tests never
/// run a stale copy and never share build output with anyone.
/// </summary>
internal static class BenchProgram
{
    private static readonly Lazy<string> Dll = new(Build);

    public static string Get() => Dll.Value;

    private static string Build()
    {
        var project = Path.Combine(RepoPaths.Root, "bench", "Quillex.Bench", "Quillex.Bench.csproj");
        var artifacts = Path.Combine(Path.GetTempPath(), $"quillex-test-bench-{StableHash(RepoPaths.Root):x8}");
        Directory.CreateDirectory(artifacts);
        // Two test runs at once must not build into the same folder together.
        using var guard = Lock(Path.Combine(artifacts, ".lock"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "build", project, "-c", "Release", "--artifacts-path", artifacts, "-nologo", "-v", "q",
                     "-nodeReuse:false", "-p:UseSharedCompilation=false" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("building the bench program took over five minutes");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"building the bench program failed:\n{stdout.Result}\n{stderr.Result}");
        var dll = Path.Combine(artifacts, "bin", "Quillex.Bench", "release", "Quillex.Bench.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the bench program was built but is not where expected", dll);
        return dll;
    }

    // string.GetHashCode differs from run to run; the folder must be the same for the same checkout.
    private static uint StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        return h;
    }

    private static FileStream Lock(string path)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(200); }
        }
    }
}
