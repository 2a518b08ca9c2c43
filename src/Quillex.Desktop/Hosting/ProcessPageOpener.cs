using System.ComponentModel;
using System.Diagnostics;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Opens pages with the desktop's own opener program. The URL is handed over as one argument of
/// a directly started process, never through a shell, so nothing in it can become a command.
/// </summary>
public sealed class ProcessPageOpener : IPageOpener
{
    public ProcessPageOpener(string program = "xdg-open") => Program = program;

    public string Program { get; }

    public bool Open(string url)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
