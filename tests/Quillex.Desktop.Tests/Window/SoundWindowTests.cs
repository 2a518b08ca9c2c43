using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The real sound path: OpenAL's wave-file driver takes the place of a sound card, and sox
/// measures what the program mixed into the file.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>A 0.3 s tone at 880 Hz, half of full scale: 16-bit mono 44100 Hz PCM, as our sounds are.</summary>
    private static void WriteTone(string path)
    {
        const int rate = 44100;
        int n = rate * 3 / 10;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(2 * Math.PI * 880 * i / rate) * 16384));
    }

    private static double MaxAmplitude(VirtualScreen screen, string wav)
    {
        // sox prints its statistics on standard error; run it through a shell to catch them.
        var text = screen.Run("sh", "-c", $"sox '{wav}' -n stat 2>&1");
        var m = Regex.Match(text, @"Maximum amplitude:\s+([0-9.]+)");
        Assert.True(m.Success, "sox gave no statistics:\n" + text);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [WindowFact(sound: true)]
    public void The_buttons_sound_is_played_through_the_sound_device()
    {
        using var tmp = new TempFolder();
        // The real pictures, and a sound this test knows.
        var assets = tmp.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        Directory.CreateSymbolicLink(Path.Combine(assets, "images"), Path.Combine(AppContext.BaseDirectory, "assets", "images"));
        WriteTone(Path.Combine(assets, "sounds", "select.wav"));
        var wav = tmp.File("mix.wav");

        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen,
            new[] { "--demo", "--trace", "--fixed-step", "--quit-after", "4", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(wav), ["QUILLEX_ASSETS"] = assets });
        var ready = game.WaitForTrace(@"^demo: ready button=(\d+),(\d+)", Wait);
        var window = screen.FindWindow("Quillex", Wait);
        screen.Click(window, int.Parse(ready.Groups[1].Value), int.Parse(ready.Groups[2].Value));
        game.WaitForTrace("^demo: button released$", Wait);
        Assert.True(game.WaitForExit(Wait), "the program did not close itself");

        Assert.DoesNotContain(game.EngineLog, l => l.Contains("running silent"));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
        Assert.True(File.Exists(wav), "OpenAL wrote no mix");
        double peak = MaxAmplitude(screen, wav);
        // Half scale went in at full volume; spread over two channels it arrives near 0.3, and a
        // mix with nothing in it is exactly 0 (the next test).
        Assert.True(peak > 0.15, $"the mix peaks at {peak}: the sound did not play");
    }

    [WindowFact(sound: true)]
    public void Nothing_plays_until_the_button_is_pressed()
    {
        using var tmp = new TempFolder();
        var assets = tmp.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        Directory.CreateSymbolicLink(Path.Combine(assets, "images"), Path.Combine(AppContext.BaseDirectory, "assets", "images"));
        WriteTone(Path.Combine(assets, "sounds", "select.wav"));
        var wav = tmp.File("mix.wav");

        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen,
            new[] { "--demo", "--fixed-step", "--quit-after", "1.5", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(wav), ["QUILLEX_ASSETS"] = assets });
        Assert.True(game.WaitForExit(Wait), "the program did not close itself");
        Assert.True(File.Exists(wav), "OpenAL wrote no mix");
        Assert.Equal(0.0, MaxAmplitude(screen, wav));
    }
}
