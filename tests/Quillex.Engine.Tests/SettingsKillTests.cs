using System.Diagnostics;
using Quillex.Engine;
using Xunit.Abstractions;

namespace Quillex.Engine.Tests;

/// <summary>
/// A program killed outright while it writes its settings: a child process (this test assembly
/// run as the settings writer) rewrites the settings file as fast as it can and is killed at varying moments;
/// each time, the file must open as the complete state of one write — no damage, nothing reset.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-kill-");

    public SettingsKillTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_the_last_complete_settings()
    {
        var writer = typeof(SettingsWriter).Assembly.Location;
        var file = Path.Combine(_dir.FullName, "settings.json");
        int last = 0;
        for (int round = 0; round < 12; round++)
        {
            using (var child = Start(writer, file))
            {
                WaitForLine(child, "writing");
                // Kill at a different point of the write cycle each round (a write takes well under a millisecond).
                Thread.Sleep(round * 7 % 40);
                child.Kill(entireProcessTree: true);
                Assert.True(child.WaitForExit(30_000), "the killed writer did not end");
            }

            var lines = new MemoryLogSink();
            var store = SettingsStore.Open(file, new EngineLog { Sink = lines });
            Assert.Empty(lines.Lines);
            int counter = store.GetInt(SettingsWriter.CounterKey);
            string text = store.GetString(SettingsWriter.TextKey);
            // The writer stores the text of n, then the counter n: a whole snapshot has the text of the
            // counter it holds, or of the one after it when the kill fell between the two writes.
            Assert.True(text == TextOf(counter) || text == TextOf(counter + 1),
                $"round {round}: counter {counter} with a text of length {text.Length} ('{text[..Math.Min(3, text.Length)]}...')");
            Assert.True(counter > last, $"round {round}: the counter went from {last} to {counter}");
            _out.WriteLine($"round {round}: killed at counter {counter}");
            last = counter;
        }
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.damaged-*"));
    }

    /// <summary>The text the writer stores with counter n.</summary>
    private static string TextOf(int n) => new((char)('a' + n % 26), 1 + n % 300);

    private static Process Start(string dll, string file)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(SettingsWriter.Name);
        psi.ArgumentList.Add(file);
        return Process.Start(psi)!;
    }

    private static void WaitForLine(Process p, string expected)
    {
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(Wait) || read.Result != expected)
        {
            string err = p.HasExited ? p.StandardError.ReadToEnd() : "(still running)";
            throw new InvalidOperationException($"the settings writer did not start writing: '{(read.IsCompleted ? read.Result : "no line")}'; {err}");
        }
    }
}
