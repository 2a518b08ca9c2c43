using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Quillex.Rules;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The day's board against the real server: another player's proven score is on the board first;
/// the game plays the day's board by itself (<c>--daily --autoplay</c>), sends its attempt with
/// the name set in its settings, and its daily window shows its rank among the two, which the
/// server agrees with; the window is grabbed as the player sees it.
/// </summary>
[Collection(WindowCollection.Name)]
public class DailyOnlineWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan PlayWait = TimeSpan.FromSeconds(180);

    /// <summary>Today's board played to its end through the rules, the first piece with a partner each time.</summary>
    private static GameRecord OtherPlayer(DateOnly day)
    {
        var rules = new GameRules();
        var s = GameRules.NewDaily(day);
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(day), Seed = s.Seed };
        while (!s.Over)
        {
            var g = s.AsGrid();
            int k = BoardRules.FirstWithPartner(ref g);
            var a = GameAction.Press(k / GameState.Cols, k % GameState.Cols);
            Assert.True(rules.Apply(s, a));
            record.Actions.Add(a);
        }
        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = true;
        return record;
    }

    [WindowFact]
    public void A_name_typed_in_the_settings_comes_through_the_windows_text_input_and_is_kept()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var data = tmp.File("data");
        var args = new[] { "--data-dir", data, "--trace", "--fixed-step", "--window-size", "480x800" };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        using (var game = GameProcess.Start(screen, args, env))
        {
            var t = new TraceReader(game);
            var window = screen.FindWindow("Quillex", Wait);
            var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
            t.Next("^window: SigninWin ready$");
            screen.Click(window, close.X, close.Y);
            t.Next("^window: SigninWin closed$");
            Thread.Sleep(500);
            // The menu's settings button, where the menu's layout puts it (design pixels are window pixels at 480x800).
            screen.Click(window, (int)Quillex.Game.Templates.MenuTemplates.SetX, (int)Quillex.Game.Templates.MenuTemplates.SetY);
            var field = t.Point(@"^ui: Setwins\.NameField at (\d+),(\d+)$");
            t.Next("^window: Setwins ready$");
            screen.Click(window, field.X, field.Y);
            t.Next("^window: name field typing$");
            screen.Run("xdotool", "windowfocus", "--sync", window);
            // Letters, a space, punctuation and a Backspace; the field refuses what the name rule
            // refuses ('<') and what its lettering cannot draw ('ë').
            screen.Run("xdotool", "type", "--window", window, "--delay", "40", "Zoë K.x<");
            screen.Run("xdotool", "key", "--window", window, "BackSpace");
            Thread.Sleep(300);
            var png = tmp.File("settings-name.png");
            screen.GrabDrawn(window, png, Wait);
            Shots.Keep("settings-name", png);
            screen.Run("xdotool", "key", "--window", window, "Return");
            t.Next("^window: name set to Zo K\\.$");
        }
        // Kept with the stored settings for the next run.
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("Zo K.", stored.RootElement.GetProperty("str").GetProperty("PlayerName").GetString());
    }

    [WindowFact]
    public void The_days_board_played_by_autoplay_is_sent_and_its_rank_shows_in_the_daily_window()
    {
        using var tmp = new TempFolder();
        var sample = Path.Combine(RepoPaths.Root, "src", "Quillex.Server", "Sample");
        using var server = OnlineWindowTests.ServerProcess.Start(tmp, Path.Combine(sample, "public"));
        var day = DailyBoard.DayOf(DateTimeOffset.UtcNow);
        string date = DailyBoard.DateText(day);

        // Someone else played first.
        var other = OtherPlayer(day);
        using (var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) })
        {
            var posted = http.PostAsync($"daily/{date}/scores?device=other-device-1&name=Bo",
                new StringContent(other.ToJson(), Encoding.UTF8, "application/json")).Result;
            Assert.True(posted.IsSuccessStatusCode, "the other player's attempt was refused: " + posted.Content.ReadAsStringAsync().Result);
        }

        // The player's name, as the settings keep it.
        var data = tmp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "str": { "PlayerName": "Tess T." } }""");

        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--server", server.BaseUrl, "--data-dir", data, "--trace", "--fixed-step", "--daily", "--autoplay" };
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };
        var game = GameProcess.Start(screen, args, env);
        var window = screen.FindWindow("Quillex", Wait);

        var end = game.WaitForTrace($@"^daily: {date}: score (\d+), par (\d+)$", PlayWait);
        int score = int.Parse(end.Groups[1].Value);
        var sent = game.WaitForTrace($@"^daily: {date}: sent, score (\d+), rank (\d+) of (\d+)$", Wait);
        Assert.Equal(score, int.Parse(sent.Groups[1].Value));
        var shown = game.WaitForTrace(@"^window: daily online: rank (\d+) of (\d+), score (\d+), (\d+) shown$", Wait);
        int rank = int.Parse(shown.Groups[1].Value);

        // Two players; the rank is the one the two scores give, as the window and the server say.
        int expected = other.Score > score ? 2 : 1;
        Assert.Equal((expected, 2, score, 2), (rank, int.Parse(shown.Groups[2].Value), int.Parse(shown.Groups[3].Value), int.Parse(shown.Groups[4].Value)));
        using (var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) })
        {
            var top = http.GetFromJsonAsync<JsonElement>($"daily/{date}/top?n=100").Result;
            var entries = top.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())).ToList();
            Assert.Contains(("Tess T.", score), entries);
            Assert.Contains(("Bo", other.Score), entries);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "daily-queue")));

        // The window as the player sees it: the plate over the board, lettering on it.
        Thread.Sleep(500);
        var png = tmp.File("daily-online.png");
        var image = screen.GrabDrawn(window, png, Wait);
        Assert.True(image.DistinctColours() > 500, "the daily window was not drawn");
        Shots.Keep("daily-online", png);
        // Nothing refused, dropped or left behind on the way.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains("daily:", StringComparison.Ordinal));
        game.Dispose();

        // The next start has no reward window to wait on: the day's board, held while the menu's
        // pictures load, still comes before the autoplayer would press Play.
        using var again = GameProcess.Start(screen, args, env);
        var first = again.WaitForTrace(@"^(daily: \d{4}-\d\d-\d\d: board of seed|board: level 1, target [1-9])", Wait);
        Assert.StartsWith("daily: " + date, first.Value);
    }
}
