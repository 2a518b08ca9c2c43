using System.Text;
using Quillex.Engine;
using Quillex.Game.Tests;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>
/// The settings file stays small however many apps the server recommends over the years: start
/// after start on one settings file, each reply names new apps (ids at the longest the game takes,
/// and ids far past it), the player opens each of them, and the file never grows past a fixed
/// bound while the gems, the high score and the activation all come through every start.
/// </summary>
[Collection("Online")]
public sealed class SettingsBoundTests : IDisposable
{
    private const int Starts = 100;

    /// <summary>The file's bound: the fixed keys, the two current ids and at most two marks of each kind.</summary>
    private const int MaxFileBytes = 4 * 1024;

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-bound-");
    private string SettingsFile => Path.Combine(_data.FullName, "settings.json");
    private int _start;

    public void Dispose()
    {
        GameStatics.Reset();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>The apps a start's reply names: ids at the longest taken on even starts, 20 000 characters (a reply holds both) on odd ones.</summary>
    private static (string Tui, string Flow) Apps(int start)
    {
        int length = start % 2 == 0 ? GameData.MaxAppIdLength : 20_000;
        string Id(string kind)
        {
            string head = $"com.example.{kind}.{start}.";
            return head + new string('x', length - head.Length);
        }
        return (Id("tui"), Id("flow"));
    }

    private Task<HttpReply> Answer(HttpCall call, CancellationToken _)
    {
        var (tui, flow) = Apps(_start);
        string body = call.Url.AbsolutePath.EndsWith("/app_update.php", StringComparison.Ordinal)
            ? "{\"state\":\"success\",\"type\":1,\"CongfigVersion\":" + (_start + 2) + ",\"updateVer\":0,\"Submit_Cha\":0,\"InAdShow\":0,\"TuiRate\":5," +
              "\"TuiIcon\":\"\",\"TuiAppId\":\"" + tui + "\",\"IAd_Show\":0,\"IAd_Unit\":null,\"FlowTuiIcon\":\"\",\"FlowTuiAppleId\":\"" + flow + "\"}"
            : "{\"state\":\"success\",\"type\":2,\"Gems\":5,\"score\":\"0\",\"LevelScoreString\":\"\",\"LevelStarString\":\"\"}";
        return Task.FromResult(new HttpReply(200, Encoding.UTF8.GetBytes(body)));
    }

    private static void Settle(GameHarness h)
    {
        var http = OnlineHttp.For(h.Scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < 30)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "the game kept waiting for the server");
            h.Tick();
            quiet = http.InFlight == 0 ? quiet + 1 : 0;
            if (http.InFlight > 0) Thread.Sleep(1);
        }
    }

    private static int Marks(SettingsStore store) =>
        store.Keys.Count(k => k.EndsWith(GameData.SuffixTui, StringComparison.Ordinal) || k.EndsWith(GameData.SuffixFlowTui, StringComparison.Ordinal));

    [Fact]
    public void Start_after_start_with_new_long_app_ids_the_file_stays_bounded_and_keeps_what_was_earned()
    {
        int gems = -1, high = 0, largest = 0;
        (string, string) kept = ("", "");
        for (_start = 0; _start < Starts; _start++)
        {
            GameStatics.Reset();
            using (var h = new GameHarness(withCamera: false, settingsFile: SettingsFile))
            {
                h.Scene.DataDirectory = _data.FullName;
                GameScene.Build(h.Scene, new GameOptions { ServerUrl = OnlineWorld.Host }, GameHarness.Head("device-1"));
                var net = new FakeTransport(Answer);
                OnlineHttp.For(h.Scene).Transport = net;
                Settle(h);
                // The first start only activates the device; every later one asks for the configuration.
                Assert.Equal(_start > 0, net.Calls.Any(c => c.Url.AbsolutePath.EndsWith("/app_update.php", StringComparison.Ordinal)));

                string what = $"start {_start}";
                Assert.True(GameData.activate_bool == 1, what + ": not activated");
                if (gems >= 0) Assert.True(GameConfig.GemsNum == gems, $"{what}: {GameConfig.GemsNum} gems, {gems} were stored");
                Assert.True(GameData.getHighScore(0) == high, $"{what}: the high score is {GameData.getHighScore(0)}, {high} was stored");
                var (tui, flow) = Apps(_start);
                bool taken = _start > 0 && tui.Length <= GameData.MaxAppIdLength;
                // An id too long for the game loses only itself: the apps named before stay.
                if (taken) kept = (tui, flow);
                Assert.Equal(kept, (GameData.tujian_appId, GameData.flowtui_appleId));

                // The player opens both apps, earns a gem and beats the high score.
                if (taken)
                {
                    PopupPrompts.viewTuijianApp();
                    GameData.SaveIntPrefs(GameData.flowtui_appleId + GameData.SuffixFlowTui, 1);
                    Assert.Equal(1, h.Scene.Settings.GetInt(tui + GameData.SuffixTui));
                }
                GameConfig.GemsNum++;
                GameData.SaveGemNum(true);
                high += 10;
                GameData.saveHighSore(0, high, false);
                gems = GameConfig.GemsNum;
                Assert.True(Marks(h.Scene.Settings) <= 4, $"{what}: {Marks(h.Scene.Settings)} app marks kept");
            }
            largest = Math.Max(largest, (int)new FileInfo(SettingsFile).Length);
            Assert.True(largest <= MaxFileBytes, $"start {_start}: the settings file is {largest} bytes");
        }

        var quiet = new MemoryLogSink();
        var stored = SettingsStore.Open(SettingsFile, new EngineLog { Sink = quiet });
        Assert.Empty(quiet.Lines);
        Assert.Equal((gems, high, 1), (stored.GetInt(GameData.KeyGemNum), stored.GetInt(GameData.HighScoreKey(0)), stored.GetInt(GameData.KeyActivate)));
    }
}
