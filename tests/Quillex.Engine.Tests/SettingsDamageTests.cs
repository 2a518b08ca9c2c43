/*
 * Writes a settings file through SettingsStore, spoils its bytes, opens it again and checks what
 * the store gives back. Written leaves two copies, the file and its .prev, one gem write apart.
 * Reopen empties the folder, puts a current and a previous copy there and opens them with a log
 * sink, and AssertEarnedKept then checks the four earned numbers. Tests that use Reopen call
 * Written first and change the good bytes in between; the last two work on the files directly and
 * also look at .prev itself.
 */
using System.Text;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>
/// Damage to the settings file costs at most its last write: whatever is done to the file, the
/// values a player earned (gems, high score, activation, the last sign-in) come back as the last
/// write or the one before it left them, one line says what happened, and the damaged file is
/// kept aside.
/// </summary>
public sealed class SettingsDamageTests : IDisposable
{
    /// <summary>
    /// The damage table searches the file for the literal 4324, so GemsLast must stay that number
    /// and no other stored value may contain those digits.
    /// </summary>
    private const int GemsBefore = 4323, GemsLast = 4324, High = 98765, SignIn = 5000;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillex-damage-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The file and its previous copy as a player's store leaves them: the last write took the gems up by one.</summary>
    private (byte[] Current, byte[] Previous) Written()
    {
        var store = SettingsStore.Open(FilePath, new EngineLog());
        store.SetString("PhoneName", "pc é");
        store.SetInt("activate", 1);
        store.SetInt("HIGHSCORES_0", High);
        store.SetInt("LastTimes", SignIn);
        store.SetString("tujian_appId", "com.example.app");
        // Each set is a write of its own, so the two gem writes must come last: .prev then holds
        // 4323 beside all the other values, and the file holds 4324. A value set after them would
        // be missing from .prev, and falling back to it would lose that value.
        store.SetInt("GemNum", GemsBefore);
        store.SetInt("GemNum", GemsLast);
        return (File.ReadAllBytes(FilePath), File.ReadAllBytes(FilePath + ".prev"));
    }

    private static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s);

    /// <summary>
    /// Changes every occurrence, and returns the text unchanged when there is none. The bytes pass
    /// through a string, where invalid UTF-8 would turn into replacement characters, so damage to
    /// single bytes has to be put in after this step.
    /// </summary>
    private static byte[] Replace(byte[] good, string what, string with) =>
        Utf8(Encoding.UTF8.GetString(good).Replace(what, with, StringComparison.Ordinal));

    private static byte[] Put(byte[] good, int at, byte b)
    {
        // The loops below use the same good bytes again for each position, so the change goes into
        // a copy.
        var copy = (byte[])good.Clone();
        copy[at] = b;
        return copy;
    }

    /// <summary>The first '#' made the start of a character that never comes.</summary>
    private static byte[] Broken(byte[] text) => Put(text, Array.IndexOf(text, (byte)'#'), 0xC3);

    /// <summary>Every kind of damage, by name, made from the good file's bytes.</summary>
    public static IEnumerable<object[]> Kinds()
    {
        // The patterns must match the store's own layout, down to the space after a colon. If one
        // stops matching, the file stays whole, no line is logged and the theory fails on its
        // single-line check.
        var kinds = new (string Name, Func<byte[], byte[]> Damage)[]
        {
            ("empty", _ => []),
            ("only spaces", _ => Utf8("   \n")),
            ("garbage", _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 97 % 251)).ToArray()),
            ("garbage after the file", g => [.. g, .. Utf8("}}{\"int\":")]),
            ("a list at the top", _ => Utf8("[1,2,3]")),
            ("null at the top", _ => Utf8("null")),
            ("a text at the top", _ => Utf8("\"settings\"")),
            ("the gems given twice, the last one true", g => Replace(g, "\"GemNum\": 4324", "\"GemNum\": 1, \"GemNum\": 4324")),
            ("the int section given twice", g => Replace(g, "\"str\": {", "\"int\": {\"GemNum\": 4324}, \"str\": {")),
            ("the gems as 77.9", g => Replace(g, "4324", "77.9")),
            ("the gems as [77]", g => Replace(g, "4324", "[77]")),
            ("the gems as a text", g => Replace(g, "4324", "\"77\"")),
            ("the gems as 1e3", g => Replace(g, "4324", "1e3")),
            ("the gems as null", g => Replace(g, "4324", "null")),
            ("the gems as an object", g => Replace(g, "4324", "{\"a\": 1}")),
            ("the gems past an int", g => Replace(g, "4324", "2147483648")),
            ("the gems also a text", g => Replace(g, "\"PhoneName\"", "\"GemNum\": \"4324\", \"PhoneName\"")),
            ("the int section a list", g => Replace(g, "\"int\": {", "\"int\": [{")),
            ("a section too many", g => Replace(g, "\"str\": {", "\"extra\": 1, \"str\": {")),
            ("nested too deep", g => Replace(g, "\"str\": {", "\"deep\": " + new string('[', 200) + new string(']', 200) + ", \"str\": {")),
            ("a NUL in the middle", g => Put(g, g.Length / 2, 0)),
            ("a broken character in a text", g => Broken(Replace(g, "\"pc ", "\"pc #"))),
            ("a lone 0xFF", g => Put(g, g.Length / 3, 0xFF)),
            ("huge, the end of it cut off by the reader", g => Replace(g, "\"PhoneName\"", "\"Pad\": \"" + new string('x', JsonDataFile.DefaultMaxBytes) + "\", \"PhoneName\"")),
            ("huge with spaces before it", g => [.. Utf8(new string(' ', JsonDataFile.DefaultMaxBytes + 10)), .. g]),
            ("a byte order mark and then garbage", _ => [0xEF, 0xBB, 0xBF, .. Utf8("{{{")]),
            ("a byte order mark and a file cut short", g => [0xEF, 0xBB, 0xBF, .. g[..(g.Length * 2 / 3)]]),
            ("all NUL bytes", g => new byte[g.Length]),
            ("NUL bytes after the file", g => [.. g, .. new byte[64]]),
            ("the second half NUL bytes", g => [.. g[..(g.Length / 2)], .. new byte[g.Length - g.Length / 2]]),
        };
        // The order matches the theory's parameters: the name for messages, then the function that
        // does the damage.
        return kinds.Select(k => new object[] { k.Name, k.Damage });
    }

    private (SettingsStore Store, MemoryLogSink Sink) Reopen(byte[] current, byte[] previous)
    {
        // Copies kept aside by an earlier round go too, so a test that looks for a single damaged
        // file finds only the one from this opening.
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        File.WriteAllBytes(FilePath, current);
        File.WriteAllBytes(FilePath + ".prev", previous);
        var sink = new MemoryLogSink();
        return (SettingsStore.Open(FilePath, new EngineLog { Sink = sink }), sink);
    }

    private static void AssertEarnedKept(SettingsStore store, string what)
    {
        // Either gem count passes, since a damaged file may lose its last write. The other three
        // were written before both gem writes, so both copies hold them and only the exact value
        // will do.
        int gems = store.GetInt("GemNum");
        Assert.True(gems is GemsBefore or GemsLast, $"{what}: the gems came back as {gems}");
        Assert.True(store.GetInt("HIGHSCORES_0") == High, $"{what}: the high score came back as {store.GetInt("HIGHSCORES_0")}");
        Assert.True(store.GetInt("activate") == 1, $"{what}: the activation came back as {store.GetInt("activate")}");
        Assert.True(store.GetInt("LastTimes") == SignIn, $"{what}: the last sign-in came back as {store.GetInt("LastTimes")}");
    }

    /// <summary>
    /// Only the current file is damaged here; the previous copy is whole in each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damage_of_any_kind_keeps_what_was_earned_says_so_once_and_keeps_the_file_aside(string kind, Func<byte[], byte[]> damage)
    {
        var (good, previous) = Written();
        var damaged = damage(good);

        var (store, sink) = Reopen(damaged, previous);

        AssertEarnedKept(store, kind);
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("settings file", line.Line);
        // The file kept aside must hold the damaged bytes exactly, not a repaired or re-encoded
        // version of them.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"))));
        // What was put together is on the disk again: the next start reads it without a word.
        var quiet = new MemoryLogSink();
        AssertEarnedKept(SettingsStore.Open(FilePath, new EngineLog { Sink = quiet }), kind + ", opened again");
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void A_byte_order_mark_before_a_whole_file_is_no_damage()
    {
        var (good, previous) = Written();
        var (store, sink) = Reopen([0xEF, 0xBB, 0xBF, .. good], previous);
        // AssertEarnedKept would also accept 4323, so this check shows that the value came from
        // the file and not from the previous copy.
        Assert.Equal(GemsLast, store.GetInt("GemNum"));
        AssertEarnedKept(store, "a byte order mark");
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_value_of_the_wrong_shape_is_dropped_alone_and_the_previous_copy_fills_it()
    {
        var (good, previous) = Written();
        var (store, _) = Reopen(Replace(good, "4324", "77.9"), previous);
        // 77.9 is not cut down to 77: the value is dropped, and the gems come from the previous
        // copy as 4323.
        Assert.Equal(GemsBefore, store.GetInt("GemNum"));
        Assert.Equal("pc é", store.GetString("PhoneName"));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_value()
    {
        var (good, _) = Written();
        // No previous copy to fall back on: the value is the file's own.
        var (store, _) = Reopen(Replace(good, "\"GemNum\": 4324", "\"GemNum\": 1, \"GemNum\": 4324"), Utf8("[]"));
        // The previous copy is an empty list with no gems to give, and taking the first of the two
        // values would yield 1.
        Assert.Equal(GemsLast, store.GetInt("GemNum"));
    }

    [Fact]
    public void A_file_cut_at_any_byte_or_hit_by_one_bad_byte_anywhere_keeps_what_was_earned()
    {
        var (good, previous) = Written();
        // Cut 0 leaves an empty file, and the last cut takes off just the final byte.
        for (int cut = 0; cut < good.Length; cut++)
            AssertEarnedKept(Reopen(good[..cut], previous).Store, $"cut at {cut} of {good.Length}");
        // Not ',' or '}': a digit turned into one of those makes another whole number, which no reader can tell.
        foreach (byte bad in new byte[] { 0x00, 0xFF, 0x80, (byte)'"' })
            for (int at = 0; at < good.Length; at++)
            {
                // Writing the byte that is already there would leave the file undamaged.
                if (good[at] == bad) continue;
                var (store, sink) = Reopen(Put(good, at, bad), previous);
                AssertEarnedKept(store, $"0x{bad:X2} at {at} of {good.Length} ('{(char)good[at]}')");
                // No line at all is accepted here; what fails is one bad byte reported more than
                // once.
                Assert.True(sink.Lines.Count <= 1, $"0x{bad:X2} at {at}: {sink.Lines.Count} lines");
            }
    }

    [Fact]
    public void A_missing_file_beside_its_previous_copy_comes_back_from_it()
    {
        var (_, previous) = Written();
        // Only the current file goes, so the write that made the gems 4324 is lost and 4323 is the
        // right answer.
        File.Delete(FilePath);
        var sink = new MemoryLogSink();
        var store = SettingsStore.Open(FilePath, new EngineLog { Sink = sink });
        Assert.Equal(GemsBefore, store.GetInt("GemNum"));
        Assert.Contains("previous copy", Assert.Single(sink.Lines).Line);
        // Recovering must leave the previous copy as it was, byte for byte.
        Assert.Equal(previous, File.ReadAllBytes(FilePath + ".prev"));
    }

    [Fact]
    public void Each_write_keeps_the_one_before_it_as_the_previous_copy()
    {
        var store = SettingsStore.Open(FilePath, new EngineLog());
        store.SetInt("GemNum", 1);
        // The first write has no earlier file to keep, so a previous copy appears only with the
        // second.
        Assert.False(File.Exists(FilePath + ".prev"));
        byte[] first = File.ReadAllBytes(FilePath);
        store.SetInt("GemNum", 2);
        Assert.Equal(first, File.ReadAllBytes(FilePath + ".prev"));
        // A store opened on a whole file keeps that file as the copy before its first write.
        byte[] second = File.ReadAllBytes(FilePath);
        SettingsStore.Open(FilePath, new EngineLog()).SetInt("GemNum", 3);
        Assert.Equal(second, File.ReadAllBytes(FilePath + ".prev"));
    }
}
