/*
 * Checks the one-line answer and exit code that ReplayCheck gives for a game record on disk.
 * Played, InPlay and DailyAttempt make genuine records by running the rules, and the File helpers
 * write them, whole or spoiled, into a temporary folder. The theory takes each named case from
 * Cases, builds its file and calls ReplayCheck.Verify directly. The last test goes through
 * Program.Main instead, with the console output captured, to cover the command line as well.
 */
using System.Text;

namespace Quillex.Desktop.Tests;

// It reads what the program prints by taking the console over, as CommandLineTests does: one at a time.
[Collection(ConsoleCollection.Name)]
public sealed class ReplayCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case writes into its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillex-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A whole game from seed 11: the first piece with a partner pressed until the game is over.
    private static GameRecord Played()
    {
        // The grid is read afresh on each pass because a press changes the board. FirstWithPartner
        // gives a cell index, split into row and column by GameState.Cols. The assertion stops the
        // test if a press is refused, which could otherwise leave the loop pressing the same cell
        // forever.
        var rules = new GameRules();
        var s = GameRules.NewGame(11);
        var r = new GameRecord { Seed = 11, Started = "2026-01-02T03:04:05Z", Seconds = 90 };
        while (!s.Over)
        {
            var g = s.AsGrid();
            int k = BoardRules.FirstWithPartner(ref g);
            var a = GameAction.Press(k / GameState.Cols, k % GameState.Cols);
            Assert.True(rules.Apply(s, a));
            r.Actions.Add(a);
        }
        (r.Score, r.Level, r.Finished) = (s.Score, s.Level, true);
        // The claims are copied from the final state, so the record agrees with its own actions
        // until a case alters it.
        return r;
    }

    private string File(string name, string text) => File(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// These helpers hide System.IO.File inside the class, which is why the write below spells out
    /// the full name.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The first column is also the key that the test's switch turns into a file, so a new row
    /// needs a matching arm there. The exit codes fall into three groups: 0 for a record that
    /// holds, 1 for one that was read but whose actions or claims fail, and 2 for one that could
    /// not be read as a record.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // the file, the exit code, the one line (a regular expression)
        { "valid", 0, @"^replay: level \d+, score \d+, \d+ actions, valid$" },
        { "in play, valid", 0, @"^replay: level 1, score \d+, 3 actions, valid$" },
        { "score claimed higher", 1, @"^replay: invalid: claims score \d+ on level \d+; its actions give score \d+ on level \d+$" },
        { "a refused action", 1, @"^replay: invalid: action 1 \(p99\) on level 1: no cell at row 9, column 9$" },
        { "an action after the end", 1, @"^replay: invalid: action \d+ \(r\) on level \d+: the game is over$" },
        { "missing", 2, @"^replay: cannot read .*nothing-here\.json: no such file$" },
        { "a folder", 2, @"^replay: cannot read .*: a folder, not a file$" },
        { "empty", 2, @"^replay: cannot read .*: empty$" },
        { "too big", 2, $@"^replay: cannot read .*: larger than {GameRecord.MaxBytes} bytes$" },
        { "not JSON", 2, @"^replay: cannot read .*: not JSON: .+$" },
        { "binary", 2, @"^replay: cannot read .*: not JSON: .+$" },
        { "bad shape", 2, @"^replay: cannot read .*: ""actions"" is not a list$" },
        { "newer version", 2, @"^replay: cannot read .*: made by a newer version of the rules \(2; this game plays 1\)$" },
        { "another mode", 2, @"^replay: cannot read .*: mode ""race"" is not played from the menu$" },
        { "a daily attempt", 0, @"^replay: level 1, score \d+, 1 actions, valid$" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_is_answered_in_one_line_with_its_exit_code(string name, int exit, string line)
    {
        var valid = Played();
        string json = valid.ToJson();
        // The spoiled files are made by replacing text in the compact JSON, so they depend on its
        // exact spelling and spacing. Replace changes nothing when the text is absent; the file
        // would then stay valid and the case fail on its exit code. "p99" goes in front of the
        // real actions, so it is reported as action 1, while "r" goes after the last one, when the
        // game is already over. "bad shape" adds a closing brace too, so that it is still JSON and
        // only the type of "actions" is wrong.
        string path = name switch
        {
            "valid" => File("game-000001.json", json),
            "in play, valid" => File("game.json", InPlay(3).ToJson()),
            "score claimed higher" => File("game.json", json.Replace($"\"score\":{valid.Score}", $"\"score\":{valid.Score + 5}")),
            "a refused action" => File("game.json", json.Replace("\"actions\":[", "\"actions\":[\"p99\",")),
            "an action after the end" => File("game.json", json.Replace("\"]}", "\",\"r\"]}")),
            "missing" => Path.Combine(_dir, "nothing-here.json"),
            "a folder" => _dir,
            "empty" => File("game.json", ""),
            "too big" => File("game.json", new byte[GameRecord.MaxBytes + 1]),
            "not JSON" => File("game.json", json[..^3]),
            "binary" => File("game.json", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0xFF }),
            "bad shape" => File("game.json", json.Replace("\"actions\":[", "\"actions\":{\"a\":[").Replace("]}", "]}}")),
            "newer version" => File("game.json", json.Replace("\"version\":1", "\"version\":2")),
            "another mode" => File("game.json", json.Replace("\"mode\":\"game\"", "\"mode\":\"race\"")),
            "a daily attempt" => File("daily-000001.json", DailyAttempt().ToJson()),
            _ => throw new ArgumentException(name),
        };
        var output = new StringWriter();
        Assert.Equal(exit, ReplayCheck.Verify(path, output));
        // Splitting on the line feed and trimming the carriage return makes the check independent
        // of the platform's line ending.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Matches(line, lines[0].TrimEnd('\r'));
        if (name == "valid") Assert.Equal($"replay: level {valid.Level}, score {valid.Score}, {valid.Actions.Count} actions, valid", lines[0].TrimEnd('\r'));
    }

    // One press on a day's board, claimed in play.
    private static GameRecord DailyAttempt()
    {
        var day = new DateOnly(2026, 12, 30);
        var s = GameRules.NewDaily(day);
        var r = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(day), Seed = s.Seed };
        var g = s.AsGrid();
        var cells = new List<int>();
        // Walks the cells row by row, nine to a row (k = 13 is row 1, column 4), and presses the
        // first one whose group has at least two cells. The recorded action then ends the loop.
        for (int k = 0; k < GameState.Cells && r.Actions.Count == 0; k++)
        {
            BoardRules.FindGroup(ref g, k / 9, k % 9, s.ColourAt(k / 9, k % 9), cells);
            if (cells.Count < 2) continue;
            var a = GameAction.Press(k / 9, k % 9);
            new GameRules().Apply(s, a);
            r.Actions.Add(a);
        }
        (r.Score, r.Level, r.Finished) = (s.Score, s.Level, s.Over);
        return r;
    }

    // The first few presses of the same game, claimed as a game in play.
    private static GameRecord InPlay(int presses)
    {
        var whole = Played();
        var r = new GameRecord { Seed = whole.Seed };
        r.Actions.AddRange(whole.Actions.Take(presses));
        // Replaying the shortened list gives the score and level that those presses really earn;
        // the whole game's totals would be a false claim. Finished is left unset.
        var s = new Replay().Run(r, out _)!;
        (r.Score, r.Level) = (s.Score, s.Level);
        return r;
    }

    [Fact]
    public void The_program_verifies_a_record_with_no_window_and_no_data_folder()
    {
        var valid = Played();
        string path = File("game-000001.json", valid.ToJson());
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        // The console is shared by the whole process, so it is put back even when Main throws.
        try
        {
            code = Program.Main(new[] { "--replay", path, "--verify", "--data-dir", Path.Combine(_dir, "never") });
        }
        finally { Console.SetOut(old); }
        Assert.Equal(0, code);
        Assert.Equal($"replay: level {valid.Level}, score {valid.Score}, {valid.Actions.Count} actions, valid", output.ToString().Trim());
        // The folder was named on the command line, so its absence shows that verifying did not
        // create it.
        Assert.False(Directory.Exists(Path.Combine(_dir, "never")));
    }
}
