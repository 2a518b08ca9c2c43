using System.Diagnostics;
using Quillex.Desktop.Tests.Window;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The data folder is made, or refused, before any window: a path at a file, or one that cannot be
/// made, ends the program in one line with exit code 2; a folder that can be made is made.
/// </summary>
public sealed class DataFolderCheckTests
{
    public static TheoryData<string, string?> Paths() => new()
    {
        // path under the scratch folder ("file" is a file in it), the problem (null: usable)
        { "file", "is a file, not a folder" },
        { "file/below", "cannot be made ({0}/file is a file)" },
        { "file/below/deeper", "cannot be made ({0}/file is a file)" },
        { "new", null },
        { "new/and/deeper", null },
        { ".", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_data_folder_at_a_file_or_under_one_is_refused_and_any_other_is_made(string relative, string? problem)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("file"), "not a folder");
        var folder = Path.Combine(tmp.Path, relative);
        var check = DesktopPaths.CheckDataDirectory(folder);
        Assert.Equal(problem == null ? null : string.Format(problem, tmp.Path), check.Problem);
        Assert.Equal(problem == null, Directory.Exists(folder));
        Assert.Equal(problem == null, check.Writable);
        // The check leaves nothing behind in a folder it could write to.
        if (problem == null) Assert.Empty(Directory.GetFiles(folder, ".quillex-write-check*"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public async Task The_program_refuses_such_a_folder_in_one_line_with_exit_code_two_before_any_window(string relative)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("file"), "not a folder");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = tmp.Path,
        };
        foreach (var a in new[] { GameProcess.ProgramDll, "--data-dir", Path.Combine(tmp.Path, relative), "--quit-after", "1" }) psi.ArgumentList.Add(a);
        // No display at all: a program that went on to open its window would end another way (or hang).
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single(lines);
        Assert.StartsWith($"Quillex: the data folder {Path.Combine(tmp.Path, relative)} ", line);
        Assert.Equal("", await stdout);
        // Nothing was made or written on the way out.
        Assert.Equal(new[] { tmp.File("file") }, Directory.GetFileSystemEntries(tmp.Path));
    }
}
