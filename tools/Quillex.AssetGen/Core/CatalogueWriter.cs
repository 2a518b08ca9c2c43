using System.Text;
using Quillex.AssetGen.Images;

namespace Quillex.AssetGen.Core;

/// <summary>Writes assets/README.md from what was actually generated, so it cannot drift.</summary>
public static class CatalogueWriter
{
    public static void Write(AssetSink sink, string path)
    {
        var sb = new StringBuilder();
        sb.Append(Intro);
        sb.AppendLine("## Digit sets");
        sb.AppendLine();
        sb.AppendLine("Load as `images/digits/<set>_<d>` (d = 0..9) and `images/digits/<set>_plus`. The pitch is the");
        sb.AppendLine("distance between neighbouring digit centres we intend (`numWidth` of the display, world units).");
        sb.AppendLine();
        sb.AppendLine("| set | use | picture size px | intended pitch (world units) |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var st in DigitPainter.Styles)
        {
            sb.AppendLine($"| {st.Name} | {st.Purpose} | {st.Width}x{st.Height} | {st.PitchWorld} |");
        }
        sb.AppendLine();
        sb.AppendLine("## Files");
        sb.AppendLine();
        sb.AppendLine("Every file the generator writes. Size is in texture pixels (divide by 2 for design pixels,");
        sb.AppendLine("by 200 for world units); for sounds it is the length. Pivot is the centre unless the notes say otherwise.");
        string? section = null;
        foreach (var e in sink.Entries)
        {
            if (e.Section != section)
            {
                section = e.Section;
                sb.AppendLine();
                sb.AppendLine($"### {section}");
                sb.AppendLine();
                sb.AppendLine("| path | size | what it is for | notes |");
                sb.AppendLine("|---|---|---|---|");
            }
            sb.AppendLine($"| {e.Path} | {e.Size} | {Escape(e.Purpose)} | {Escape(e.Notes)} |");
        }
        sink.Raw(Path.GetFileName(path), Encoding.UTF8.GetBytes(sb.ToString().Replace("\r\n", "\n")));
    }

    private static string Escape(string s) => s.Replace("|", "\\|").Replace("\n", " ");

    private const string Intro = """
# Quillex assets

Everything in this folder is drawn and synthesised by `tools/Quillex.AssetGen`; nothing here is
edited by hand. This catalogue is written by the same run, so the table below always matches the files.

## Regenerating

```
dotnet run --project tools/Quillex.AssetGen -- [outdir]
```

The default output folder is the repository's `assets/`. Two runs give byte-identical files (fixed
seeds, no time stamps, a fixed PNG encoder). The generator reads one system font at generation time,
DejaVu Sans Bold (`/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf`, Debian package
`fonts-dejavu-core`); no font file is kept in the repository. SkiaSharp's native library needs
`libfontconfig1` (Debian) at run time.

## Conventions

- Pictures are PNG with straight (non-premultiplied) alpha, drawn at twice design size:
  **200 texture pixels = 1 world unit = 100 design pixels**. Draw a texture at scale 1 in world
  space by dividing its pixel size by 200.
- Every picture is drawn centred on its object's position (pivot at the centre) unless its notes
  give another pivot.
- The game loads pictures by path without extension: `images/pieces/piece_0` is
  `assets/images/pieces/piece_0.png`.
- Frame sequences are separate files `<name>_0`, `<name>_1`, ...; the one atlas (the explosion) is
  described in its notes.
- Sounds are WAV, 16-bit PCM, mono, 44100 Hz, `assets/sounds/<name>.wav`, loaded as `sounds/<name>`.
  Each effect is normalised to one common level: peak at most -1 dBFS and the loudest 50 ms no
  louder than -12 dBFS RMS (the short clicks and pops reach the peak limit, the long chords the RMS
  limit), so none stands out. The music is normalised the same way to a quieter -18 dBFS RMS so it
  sits under the effects. Effects fade in and out over a few milliseconds: no clicks.
- `preview.png` is a contact sheet of every picture with its path and size, for review only.



""";
}
