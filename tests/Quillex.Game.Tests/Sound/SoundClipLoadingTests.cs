/*
 * Writes small but real WAV files into a temporary folder, has SoundManage load them through a
 * ResourceLoader, and checks that ids 1 to 17 play them in the order of the list. The static game
 * state is reset before and after, and the "Game" collection keeps xUnit from running these tests
 * in parallel with others of that collection.
 */
using System.Text;
using Quillex.Engine;

namespace Quillex.Game.Tests.Sound;

[Collection("Game")]
public class SoundClipLoadingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillex-sounds-" + Guid.NewGuid().ToString("N"));

    public SoundClipLoadingTests()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_root, recursive: true);
    }

    private void WriteWav(string name)
    {
        // BinaryWriter writes little-endian, as RIFF requires. The byte rate is 44100 * 2 = 88200,
        // so 882 data bytes last 882 / 88200 = 0.01 s, the length the test expects of a loaded
        // clip.
        using var w = new BinaryWriter(File.Create(Path.Combine(_root, name + ".wav")));
        const int dataBytes = 882; // 10 ms of 16-bit mono at 44.1 kHz
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + dataBytes); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataBytes); w.Write(new byte[dataBytes]);
    }

    [Fact]
    public void Every_sound_id_plays_the_file_of_the_asset_catalogue()
    {
        // The order is the contract: a file's index plus 1 is its sound id, so "land" at index 7
        // must be id 8.
        var files = new[]
        {
            "high_score", "bubble", "firework_1", "firework_2", "firework_3", "select", "pop_piece", "land",
            "pass", "bouns_time", "bomb", "row_bomb", "add_score", "game_over", "error", "cheer", "pass_before",
        };
        foreach (var f in files) WriteWav("sounds/" + f);

        using var h = new GameHarness();
        var obj = h.Create("Sound");
        obj.AddComponent<AudioSource>();
        var s = obj.AddComponent<SoundManage>();
        s.LoadClips(new ResourceLoader(_root, h.Log));

        for (int id = 1; id <= 17; id++) s.PlaySound(id, 1f, 0f);

        Assert.Equal(files.Select(f => "sounds/" + f), h.Audio.OneShots.Select(p => p.Path));
        Assert.All(files, f => Assert.Equal(0.01f, s.ClipFor(Array.IndexOf(files, f) + 1)!.length, 4));
    }
}
