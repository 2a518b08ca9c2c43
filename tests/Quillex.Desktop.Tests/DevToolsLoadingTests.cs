/*
 * Checks from outside that the development tools are loaded only on request: RunChild starts this
 * test assembly as a separate program, and the single line it prints tells which scene was built,
 * whether the tools were loaded and which objects the scene holds. A second test reads assembly
 * references instead, since a compiled reference could bring the tools in without the loader.
 */
using System.Diagnostics;
using Quillex.Desktop.Tests.Window;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The development tools come into the window's process only with one of their options: the
/// window's own path from the command line to the scene, run in a process of its own
/// (<see cref="DevToolsChild"/>), which says whether their assembly was loaded.
/// </summary>
public sealed class DevToolsLoadingTests
{
    private const string Board = "........./........./........./........./........./........./0......../0......../0112.....";

    /// <summary>
    /// Each row gives the options, the scene name the child must print, and whether the tools must
    /// be loaded. The last two are separate because --autoplay and --trace build the ordinary game
    /// and still need the tools.
    /// </summary>
    public static TheoryData<string[], string, bool> Options() => new()
    {
        { [], "game", false },
        { ["--seed", "7", "--debug", "--fixed-step", "--quit-after", "5"], "game", false },
        { ["--autoplay"], "game", true },
        { ["--trace"], "game", true },
        { ["--demo"], "demo", true },
        { ["--flights"], "flights", true },
        { ["--board", Board], "board", true },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_window_loads_the_development_tools_only_for_their_options(string[] options, string built, bool loaded)
    {
        using var tmp = new TempFolder();
        var line = RunChild([.. options, "--data-dir", tmp.Path, "--server", "http://127.0.0.1:9/"]);
        Assert.StartsWith($"built {built}; development tools {(loaded ? "loaded" : "not loaded")}; objects ", line);
        // In a game scene the tools are there exactly when they were loaded for it.
        var objects = line[(line.IndexOf("; objects ", StringComparison.Ordinal) + "; objects ".Length)..].Split(',');
        // For example, "...; objects A,B" is cut to A and B, and the tools' object must be among
        // them only if loaded is true. For the other scenes the objects are not checked.
        if (built == "game") Assert.Equal(loaded, objects.Contains(DevTools.ObjectName));
    }

    [Fact]
    public void Neither_the_game_nor_the_window_is_compiled_against_the_development_tools()
    {
        // Naming the type loads the tools into this test process, which is why loading itself is
        // judged in a child.
        var dev = typeof(DevTools).Assembly.GetName().Name;
        Assert.Equal(DevToolsLoader.AssemblyName, dev);
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(Quillex.Game.GameOptions).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), a => a.Name == dev);
    }

    private static string RunChild(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { typeof(DevToolsChild).Assembly.Location, DevToolsChild.Command }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs, so a full one cannot stall it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the child did not finish: " + string.Join(' ', args));
        }
        Assert.True(p.ExitCode == 0, $"the child failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other output is allowed, but exactly one line may start with "built ".
        return Assert.Single(lines, l => l.StartsWith("built ", StringComparison.Ordinal));
    }
}
