using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// Leaving the game as a player does: the menu's Quit button and its question by mouse and by
/// keys, closing the window during a level with no server listening, and a data folder the game
/// cannot write, whose menu says that progress will not be kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExitWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    private static (GameProcess Game, TraceReader Trace, string Window) Start(VirtualScreen screen, TempFolder tmp, string data,
        string[]? more = null, IReadOnlyList<string>? launcher = null)
    {
        var args = new[] { "--trace", "--fixed-step", "--seed", "5", "--data-dir", data }.Concat(more ?? []).ToArray();
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        var game = GameProcess.Start(screen, args, env, launcher);
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        return (game, t, window);
    }

    /// <summary>The first start's reward window, collected: the menu is free. The menu's Play and Quit, traced before the window.</summary>
    private static ((int X, int Y) Play, (int X, int Y) Quit) CollectReward(VirtualScreen screen, TraceReader t, string window)
    {
        var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
        var quit = t.Point(@"^ui: MenuPage\.QuitButton at (\d+),(\d+)$");
        var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
        t.Next("^window: SigninWin ready$");
        screen.Click(window, close.X, close.Y);
        t.Next("^window: SigninWin closed$");
        return (play, quit);
    }

    private static void ClosesCleanly(GameProcess game)
    {
        Assert.True(game.WaitForExit(Wait), "the program did not close");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("[info] window: closing, as the player asked on the menu", game.Log);
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    private static int WhitePixels(RgbImage img, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = img[x, y];
                if (r > 215 && g > 215 && b > 215) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_quit_button_asks_first_and_quit_closes_the_game_with_its_settings_kept()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var data = tmp.File("data");
        var (game, t, window) = Start(screen, tmp, data);
        using (game)
        {
            var (_, quit) = CollectReward(screen, t, window);
            var menu = screen.GrabDrawn(window, tmp.File("menu.png"), Wait);
            Shots.Keep("menu-quit-button", tmp.File("menu.png"));

            screen.Click(window, quit.X, quit.Y);
            t.Next("^window: quit question open$");
            t.Next("^window: QuitWin ready$");
            var yes = t.Point(@"^ui: QuitWin\.QuitBtn at (\d+),(\d+)$");
            var no = t.Point(@"^ui: QuitWin\.CancelBtn at (\d+),(\d+)$");
            var question = screen.GrabWhen(window, tmp.File("question.png"), img => img.Difference(menu, 240, 400, 60) > 40, Wait);
            Shots.Keep("menu-quit-question", tmp.File("question.png"));
            Assert.True(question.Difference(menu, 240, 400, 60) > 40, "the question's panel is not on the screen");
            Assert.True(question.Brightness(240, 760, 20) < 0.8 * menu.Brightness(240, 760, 20), "the menu under the question is not dimmed");

            // Cancel: back to the menu, still running.
            screen.Click(window, no.X, no.Y);
            t.Next("^window: quit question cancelled$");
            t.Next("^window: QuitWin closed$");
            Assert.False(game.HasExited);

            screen.Click(window, quit.X, quit.Y);
            t.Next("^window: QuitWin ready$");
            screen.Click(window, yes.X, yes.Y);
            t.Next("^shell: quit asked$");
            ClosesCleanly(game);
        }
        // The collected reward outlived the run.
        Assert.Contains("\"GemNum\": 3", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [WindowFact]
    public void Escape_on_the_menu_asks_escape_goes_back_and_enter_quits()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var (game, t, window) = Start(screen, tmp, tmp.File("data"));
        using (game)
        {
            CollectReward(screen, t, window);
            screen.Run("xdotool", "key", "--window", window, "Escape");
            t.Next("^window: QuitWin ready$");
            screen.Run("xdotool", "key", "--window", window, "Escape");
            t.Next("^window: quit question cancelled$");
            Assert.False(game.HasExited);
            screen.Run("xdotool", "key", "--window", window, "Escape");
            t.Next("^window: QuitWin ready$");
            screen.Run("xdotool", "key", "--window", window, "Return");
            t.Next("^shell: quit asked$");
            ClosesCleanly(game);
        }
    }

    [WindowFact]
    public void Closing_during_a_level_with_no_server_listening_keeps_the_upload_for_the_next_start_without_waiting()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        string server;
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            server = $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}/";
        }
        var data = tmp.File("data");
        // A first run leaves a game with a score on the leaderboard; the next start takes that
        // score as the one to upload, and the upload is made when the window closes.
        var (first, t1, w1) = Start(screen, tmp, data, ["--server", server, "--autoplay"]);
        using (first)
        {
            var (play, _) = CollectReward(screen, t1, w1);
            screen.Click(w1, play.X, play.Y);
            t1.Next(@"^removal: \d+ pieces, \d+ points$");
            X11.CloseWindow(screen.Display, w1);
            Assert.True(first.WaitForExit(Wait), "the first run did not close with its window");
        }
        var (game, t, window) = Start(screen, tmp, data, ["--server", server]);
        using (game)
        {
            var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
            screen.Click(window, play.X, play.Y);
            t.Next("^level: 1 pieces landed$");

            var clock = Stopwatch.StartNew();
            X11.CloseWindow(screen.Display, window);
            Assert.True(game.WaitForExit(Wait), "the program did not close with its window");
            output.WriteLine($"from the close during level 1 to the end of the program: {clock.Elapsed.TotalMilliseconds:0} ms");
            Assert.Equal(0, game.ExitCode);
            Assert.Single(game.Log, l => l == "[info] SaveDataToServer==============");
            // Not waited for: either it failed before the close looked, or the server was not answering.
            Assert.Single(game.Log, l => l is "[info] the upload did not reach the server before quitting; the next start sends it"
                or "[info] the upload was not waited for: the server is not answering; the next start sends it");
        }
        Assert.Matches("\"UploadPending\": 1", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [WindowFact]
    public void A_data_folder_the_game_cannot_write_plays_and_the_menu_says_progress_will_not_be_kept()
    {
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        Directory.CreateDirectory(data);
        // Read-only as a mount makes it, for any user (root included): the game runs in a mount
        // space of its own in which the folder is bound over itself read-only.
        var readOnly = new[]
        {
            "unshare", "--mount", "--map-root-user", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"", data,
        };
        using var screen = VirtualScreen.Start(1024, 900);
        var (game, t, window) = Start(screen, tmp, data, launcher: readOnly);
        using (game)
        {
            t.Next("^page: notice: progress will not be kept, the data folder cannot be written$");
            var (play, _) = CollectReward(screen, t, window);
            var menu = screen.GrabDrawn(window, tmp.File("read-only.png"), Wait);
            Shots.Keep("menu-read-only", tmp.File("read-only.png"));
            // The notice's two white lines at the top of the menu, where the sky has a star or two.
            int white = WhitePixels(menu, 60, 20, 420, 62), below = WhitePixels(menu, 60, 80, 420, 122);
            Assert.True(white > 400 && white > 10 * below, $"no notice at the top of the menu ({white} white pixels there, {below} below)");
            // It plays all the same.
            screen.Click(window, play.X, play.Y);
            t.Next("^level: 1 pieces landed$");
            Assert.False(game.HasExited);
        }
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }
}
