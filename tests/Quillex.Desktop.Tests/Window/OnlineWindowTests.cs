using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Quillex.Game;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The game against the real configuration server: the floating promotion icon comes down from the
/// server, is drawn on the menu with the served picture, and a click on it reaches the page opener
/// with the store page of the app the server names. The page opener is the trace-only one
/// (QUILLEX_PAGE_OPENER=trace), so no browser starts.
/// </summary>
[Collection(WindowCollection.Name)]
public class OnlineWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    private const string FlowIcon = "quillex_flow_01";
    private const string FlowApp = "com.qorvworks.sample";

    /// <summary>Points of the icon picture (its pixels, 128 square) inside its coloured tiles and its plate.</summary>
    private static readonly (int X, int Y)[] IconPoints =
    {
        (31, 40), (64, 40), (97, 40), (31, 72), (64, 72), (97, 72), (31, 104), (64, 104), (97, 104), (64, 12), (12, 64),
    };

    [WindowFact]
    public void The_promotion_icon_shows_the_served_picture_and_a_click_opens_its_store_page()
    {
        using var tmp = new TempFolder();
        var sample = Path.Combine(RepoPaths.Root, "src", "Quillex.Server", "Sample");
        var served = Path.Combine(sample, "public", "images", "icon", FlowIcon + ".png");
        Assert.True(File.Exists(served), served + " is missing");
        using var server = ServerProcess.Start(tmp, Path.Combine(sample, "public"));
        using var screen = VirtualScreen.Start(1024, 900);
        var shots = new Shots(screen, tmp);
        var data = tmp.File("data");
        var args = new[] { "--server", server.BaseUrl, "--data-dir", data, "--trace", "--fixed-step", "--seed", "5" };
        var env = new Dictionary<string, string>
        {
            ["ALSOFT_CONF"] = tmp.AudioConfig(null),
            [TracePageOpener.EnvironmentVariable] = "trace",
        };

        // A new device asks for its cloud copy on its first run and for the configuration only on
        // the next, so the first run just activates it.
        using (var first = GameProcess.Start(screen, args, env))
        {
            var t = new TraceReader(first);
            var window = screen.FindWindow("Quillex", Wait);
            var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
            t.Next("^window: SigninWin ready$");
            screen.Click(window, close.X, close.Y);
            t.Next("^window: SigninWin closed$");
            WaitForSetting(Path.Combine(data, "settings.json"), "\"activate\": 1");
        }

        using var game = GameProcess.Start(screen, args, env);
        var r = new TraceReader(game);
        var win = screen.FindWindow("Quillex", Wait);
        // Read from a copy: reading leaves a converted file beside the picture.
        File.Copy(served, tmp.File("served.png"));
        var icon = new RgbImagePoints(RgbImage.Load(screen, tmp.File("served.png")));

        // The configuration arrives after the first menu is up, so that menu shows no icon; the
        // next menu (or a pause window that asks for the icon first) starts the download, and a
        // menu after it has loaded shows the icon.
        Match? shown = null;
        RgbImage? before = null;
        for (int trip = 0; trip < 4 && shown == null; trip++)
        {
            var play = r.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            Thread.Sleep(500);
            if (trip == 0) before = shots.Take(win, "menu-before");
            // A prompt the menu opens now and then takes the first press: press again until the board comes.
            for (int press = 0; press < 3; press++)
            {
                screen.Click(win, play.X, play.Y);
                if (r.TryNext(@"^page: start 2 \(MainPage\)$", TimeSpan.FromSeconds(press < 2 ? 4 : 40)) != null) break;
                Assert.True(press < 2, "Play did not start the board");
            }
            var pause = r.Point(@"^ui: MainPage\.PauseButtom at (\d+),(\d+)$");
            r.Next("^level: 1 pieces landed$");
            screen.Click(win, pause.X, pause.Y);
            r.Next("^window: PauseWins ready$");
            var toMenu = r.Point(@"^ui: PauseWins\.MenuBtn at (\d+),(\d+)$");
            screen.Click(win, toMenu.X, toMenu.Y);
            r.Next(@"^page: start 1 \(MenuPage\)$");
            shown = r.TryNext(@"^flowads: shown at \((\d+), (\d+)\)$", TimeSpan.FromSeconds(2));
        }
        Assert.NotNull(shown);
        Assert.NotNull(before);
        Assert.Contains("flowads: loading " + FlowIcon, game.Trace);
        Assert.Contains("flowads: loaded", game.Trace);
        int dx = int.Parse(shown!.Groups[1].Value), dy = int.Parse(shown.Groups[2].Value);

        // The menu is drawn 480 x 800 design pixels over the whole window.
        var withIcon = screen.GrabWhen(win, tmp.File("menu-icon.png"), img => icon.Matches(img, dx, dy) >= IconPoints.Length - 1, Wait);
        shots.Keep("menu-icon");
        int matching = icon.Matches(withIcon, dx, dy);
        Assert.True(matching >= IconPoints.Length - 1,
            $"the icon on the screen has the served picture's colours at {matching} of {IconPoints.Length} points:\n{icon.Report(withIcon, dx, dy)}");
        int beforeMatching = icon.Matches(before!, dx, dy);
        Assert.True(beforeMatching <= IconPoints.Length / 2, $"the icon's colours were on the menu before it was shown ({beforeMatching} points)");
        if (game.Trace.Any(l => l == "window: recommendation popup open")) shots.Take(win, "recommendation-popup");

        var (wx, wy) = RgbImagePoints.ToWindow(withIcon, dx, dy);
        screen.Click(win, wx, wy);
        r.Next("^host: event OpenGooglePlay " + Regex.Escape(FlowApp) + "$");
        var opened = r.Next(@"^opener: trace only, no browser started: (\S+)$").Groups[1].Value;
        var url = new Uri(opened);
        Assert.Equal(Uri.UriSchemeHttps, url.Scheme);
        Assert.Equal(new HostSettings().PageFor("OpenGooglePlay", FlowApp), opened);
        Assert.Contains("id=" + FlowApp, url.Query);
        r.Next("^host: page " + Regex.Escape(opened) + " opened$");
        r.Next("^flowads: pressed " + Regex.Escape(FlowApp) + "$");

        // Pressed once, the icon goes and stays away.
        var after = screen.GrabWhen(win, tmp.File("menu-pressed.png"), img => icon.Matches(img, dx, dy) <= IconPoints.Length / 2, Wait);
        shots.Keep("menu-pressed");
        Assert.True(icon.Matches(after, dx, dy) <= IconPoints.Length / 2, "the icon is still on the menu after the press");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
        Assert.False(game.HasExited, "the game ended");
    }

    private static void WaitForSetting(string path, string text)
    {
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal)) return;
            }
            catch (IOException) { /* being written */ }
            if (DateTime.UtcNow > until) throw new TimeoutException($"{path} never held {text}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The served picture's colours at <see cref="IconPoints"/>, compared with a window grab.</summary>
    private sealed class RgbImagePoints(RgbImage picture)
    {
        /// <summary>The icon's longer side on the screen at its resting size, design pixels (0.9 world units).</summary>
        private const float Side = FlowAds.IconSide * 100f;

        /// <summary>Per-channel distance still taken as the same colour (filtering, the icon's pulse).</summary>
        private const int Tolerance = 45;

        public static (int X, int Y) ToWindow(RgbImage grab, float designX, float designY) =>
            ((int)MathF.Round(designX * grab.Width / 480f), (int)MathF.Round(designY * grab.Height / 800f));

        private (int X, int Y) Place(RgbImage grab, int dx, int dy, (int X, int Y) p)
        {
            float s = Side / picture.Width;
            return ToWindow(grab, dx + (p.X - picture.Width / 2f) * s, dy + (p.Y - picture.Height / 2f) * s);
        }

        public int Matches(RgbImage grab, int dx, int dy)
        {
            int n = 0;
            foreach (var p in IconPoints)
                if (Distance(grab, dx, dy, p) <= Tolerance) n++;
            return n;
        }

        private int Distance(RgbImage grab, int dx, int dy, (int X, int Y) p)
        {
            var want = Mean(picture, p.X, p.Y, 2);
            var (x, y) = Place(grab, dx, dy, p);
            var got = Mean(grab, x, y, 1);
            return Math.Max(Math.Abs(want.R - got.R), Math.Max(Math.Abs(want.G - got.G), Math.Abs(want.B - got.B)));
        }

        public string Report(RgbImage grab, int dx, int dy) => string.Join('\n', IconPoints.Select(p =>
        {
            var (x, y) = Place(grab, dx, dy, p);
            return $"picture {p} {Mean(picture, p.X, p.Y, 2)} screen ({x}, {y}) {Mean(grab, x, y, 1)}";
        }));

        private static (int R, int G, int B) Mean(RgbImage img, int cx, int cy, int radius)
        {
            int r = 0, g = 0, b = 0, n = 0;
            for (int y = Math.Max(0, cy - radius); y <= Math.Min(img.Height - 1, cy + radius); y++)
                for (int x = Math.Max(0, cx - radius); x <= Math.Min(img.Width - 1, cx + radius); x++)
                {
                    var c = img[x, y];
                    r += c.R; g += c.G; b += c.B; n++;
                }
            return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
        }
    }

    /// <summary>
    /// The configuration server, built program, on a free loopback port with a fresh SQLite file and
    /// a copy of the sample configuration whose pictures come from the sample's public folder.
    /// </summary>
    internal sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _output = new();

        private ServerProcess(Process process, string baseUrl)
        {
            _process = process;
            BaseUrl = baseUrl;
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.Add(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string BaseUrl { get; }

        public static ServerProcess Start(TempFolder tmp, string publicFolder)
        {
            var dll = ServerDll(tmp);
            var config = tmp.File("server.json");
            File.WriteAllText(config, Config(publicFolder));
            int port = FreePort();
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = tmp.Path,
            };
            foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", "sqlite:" + tmp.File("progress.db"), "--config", config })
                psi.ArgumentList.Add(a);
            var server = new ServerProcess(Process.Start(psi)!, $"http://127.0.0.1:{port}/");
            server.WaitUntilServing(port);
            return server;
        }

        private static string Config(string publicFolder) => $$"""
            {
              "server": {
                "publicFolder": {{System.Text.Json.JsonSerializer.Serialize(publicFolder)}},
                "publicPaths": ["images/icon", "GameConfig/Mallowmere"],
                "reloadCheckMilliseconds": 1000,
                "limits": { "maxScore": 2147483647, "maxGems": 1000000 },
                "rateLimit": { "enabled": true, "permitsPerSecond": 20, "burst": 60, "exemptLoopback": false },
                "knownProxies": []
              },
              "apps": [
                {
                  "appId": 16,
                  "welcomeGems": 5,
                  "reply": {
                    "CongfigVersion": 2, "iosid": "", "updateVer": 1, "Submit_Cha": 1, "InAdShow": 1,
                    "TuiRate": 10, "TuiIcon": "quillex_tui_01", "TuiAppId": "{{FlowApp}}",
                    "IAd_Show": 0, "IAd_Unit": null,
                    "FlowTuiIcon": "{{FlowIcon}}", "FlowTuiAppleId": "{{FlowApp}}"
                  }
                }
              ]
            }
            """;

        /// <summary>
        /// The server built beside the tests (same artifacts folder or the project's own bin), else
        /// built now into the test's folder.
        /// </summary>
        private static string ServerDll(TempFolder tmp)
        {
            var bin = AppContext.BaseDirectory.TrimEnd('/');
            var config = Path.GetFileName(bin);
            var candidates = new List<string>
            {
                Path.Combine(bin, "..", "..", "Quillex.Server", config, "Quillex.Server.dll"),
                Path.Combine(RepoPaths.Root, "src", "Quillex.Server", "bin", "Debug", "net10.0", "Quillex.Server.dll"),
            };
            foreach (var c in candidates)
                if (File.Exists(c)) return Path.GetFullPath(c);
            var artifacts = tmp.File("server-build");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "build", Path.Combine(RepoPaths.Root, "src", "Quillex.Server"), "--artifacts-path", artifacts, "-v", "q" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            var dll = Path.Combine(artifacts, "bin", "Quillex.Server", "debug", "Quillex.Server.dll");
            Assert.True(p.ExitCode == 0 && File.Exists(dll), "the server could not be built:\n" + output.Result);
            return dll;
        }

        private static int FreePort()
        {
            using var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            return ((IPEndPoint)l.LocalEndpoint).Port;
        }

        private void WaitUntilServing(int port)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var until = DateTime.UtcNow + Wait;
            while (true)
            {
                try
                {
                    if (http.GetAsync($"http://127.0.0.1:{port}/images/icon/{FlowIcon}.png").Result.StatusCode == HttpStatusCode.OK) return;
                }
                catch (AggregateException) { /* not listening yet */ }
                if (_process.HasExited || DateTime.UtcNow > until)
                {
                    string log;
                    lock (_output) log = string.Join('\n', _output);
                    throw new InvalidOperationException($"the server did not serve the icon (exited: {_process.HasExited}):\n{log}");
                }
                Thread.Sleep(100);
            }
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(true); }
            catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }

    /// <summary>Window grabs, kept in the test's folder and, when QUILLEX_SCREENSHOTS names a folder, copied there to look at.</summary>
    private sealed class Shots(VirtualScreen screen, TempFolder tmp)
    {
        private readonly string? _keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");

        public RgbImage Take(string window, string name)
        {
            var image = screen.GrabDrawn(window, tmp.File(name + ".png"), Wait);
            Keep(name);
            return image;
        }

        /// <summary>Copies a grab already in the test's folder to the folder to look at.</summary>
        public void Keep(string name)
        {
            if (string.IsNullOrEmpty(_keep)) return;
            Directory.CreateDirectory(_keep);
            File.Copy(tmp.File(name + ".png"), Path.Combine(_keep, "online-" + name + ".png"), overwrite: true);
        }
    }
}
