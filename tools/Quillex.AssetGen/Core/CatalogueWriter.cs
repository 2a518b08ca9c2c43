/*
 * Builds one Markdown document in memory and hands it to the asset sink as UTF-8 bytes. Write does
 * the whole job in a fixed order: the Intro text, the Map text with one number filled in, a table
 * of digit styles, then the list of files grouped by section. The two constants are prose kept by
 * hand, while the digit and file tables are read at run time from the digit painter's styles and
 * the sink's entries. The class keeps no state of its own, so the result depends on what the sink
 * has recorded by the time of the call.
 */
using System.Text;
using Quillex.AssetGen.Images;

namespace Quillex.AssetGen.Core;

/// <summary>Writes assets/README.md from what was actually generated, so it cannot drift.</summary>
public static class CatalogueWriter
{
    /// <summary>
    /// Call this once the other outputs are recorded in the sink: an entry added later is not in
    /// the list. The entries are read in full before the sink receives the catalogue, so this
    /// call's own output cannot appear in its file table.
    /// </summary>
    public static void Write(AssetSink sink, string path)
    {
        var sb = new StringBuilder();
        // Intro goes in unchanged, so a placeholder written there would show up literally. The
        // empty lines at the end of both constants matter, because they put the next heading at
        // the start of a line with a blank line before it.
        sb.Append(Intro);
        // Map is a constant, so the width taken from the painter is put in here. If the marker in
        // Map is spelt differently, Replace finds nothing and leaves the text as it is, with no
        // error.
        sb.Append(Map.Replace("{TIP0}", WindowPainter.TextTip0DesignWidth.ToString()));
        sb.AppendLine("## Digit sets");
        sb.AppendLine();
        sb.AppendLine("Load as `images/digits/<set>_<d>` (d = 0..9) and `images/digits/<set>_plus`. The pitch is the");
        sb.AppendLine("distance between neighbouring digit centres we intend (`numWidth` of the display, world units).");
        sb.AppendLine();
        sb.AppendLine("| set | use | picture size px | intended pitch (world units) |");
        sb.AppendLine("|---|---|---|---|");
        // Rows follow the order of Styles, so a style added there gets its row without a change
        // here.
        foreach (var st in DigitPainter.Styles)
        {
            sb.AppendLine($"| {st.Name} | {st.Purpose} | {st.Width}x{st.Height} | {st.PitchWorld} |");
        }
        sb.AppendLine();
        sb.AppendLine("## Files");
        sb.AppendLine();
        sb.AppendLine("Every file the generator writes. Size is in texture pixels (divide by 2 for design pixels,");
        sb.AppendLine("by 200 for world units); for sounds it is the length. Pivot is the centre unless the notes say otherwise.");
        // Null differs from the section of the first entry, so that entry opens a heading and
        // table like any later change of section.
        string? section = null;
        foreach (var e in sink.Entries)
        {
            // Only neighbouring entries are compared; nothing is sorted or collected. Sections A,
            // A, B give two headings, but A, B, A gives three, with A twice, so entries of one
            // section must be recorded together.
            if (e.Section != section)
            {
                section = e.Section;
                // The blank line closes the previous section's table, or the introductory
                // paragraph when this is the first section.
                sb.AppendLine();
                sb.AppendLine($"### {section}");
                sb.AppendLine();
                sb.AppendLine("| path | size | what it is for | notes |");
                // The header, this delimiter row and the entry rows must keep the same four
                // columns; Markdown does not recognise a table whose header and delimiter differ
                // in cell count.
                sb.AppendLine("|---|---|---|---|");
            }
            sb.AppendLine($"| {e.Path} | {e.Size} | {Escape(e.Purpose)} | {Escape(e.Notes)} |");
        }
        // Only the file name is passed on, so "assets/README.md" becomes "README.md" and the
        // folder in the argument has no effect here. AppendLine uses the platform's line ending,
        // and the raw literals carry that of the source file; turning both into "\n" keeps the
        // bytes the same across systems. GetBytes adds no byte order mark.
        sink.Raw(Path.GetFileName(path), Encoding.UTF8.GetBytes(sb.ToString().Replace("\r\n", "\n")));
    }

    /// <summary>
    /// Keeps free text inside one table cell: "a|b" becomes "a\|b", which Markdown shows as a plain
    /// bar instead of starting a new column, and a line break becomes a space because a row must
    /// stay on one line.
    /// </summary>
    private static string Escape(string s) => s.Replace("|", "\\|").Replace("\n", " ");

    /// <summary>
    /// Nothing checks these names against the sink's entries, so renaming a picture or sound means
    /// editing its row here too. The literal is not interpolated: braces and backslashes are plain
    /// text, and {TIP0} is filled in by Write.
    /// </summary>
    private const string Map = """
## Which picture goes where

| game object (field) | pictures |
|---|---|
| piece colour sprites `bgs[type]` | `images/pieces/piece_0` .. `piece_5` |
| selection marker `SelectLink` | `images/pieces/piece_select` |
| fuse `FireBomb` (every bomb piece) | `images/pieces/bomb_fuse_0` .. `_3`, looped |
| line-blast arrow `Direct_link` | `images/pieces/bomb_arrow_0` .. `_3`, looped; drawn pointing down |
| praise banners `EffectTxt[0..2]` | `images/banners/cool`, `great`, `perfect` |
| level-passed badge `PassTip_link` | `images/banners/level_passed` |
| new-record badge `record_link` | `images/banners/new_record` |
| bonus-time window: `Txt`, `Star1..7`, plate | `images/banners/bonus_time_title`, `bonus_time_star`, `bonus_time_panel` |
| text tip `leftObj`, `centerObj`, `rightObj` | `images/windows/tip_bubble_left`, `_middle`, `_right` (see their pivots) |
| text tip `txt[0]`, `widths[0]` | `images/windows/text_tip_0`, width {TIP0} design px |
| level tip | `images/windows/level_tip_panel`, `label_tip_level`, `label_tip_target`; digits `tiplevelnum` (level) and `mainnum2` (target) |
| selection tip | `images/windows/select_tip_plate`; digits `num3` |
| bonus figure | `images/windows/bonus_label`; digits `mainnum` |
| windows | `images/windows/dimmer` behind; `panel_pause`, `panel_gameover`, `panel_settings`, `panel_shop`, `panel_signin`; buttons `btn_*`, `toggle_*`, `check_mark` |
| colour panel `candys[t]`, `SelectJian`, `Close` | `images/pieces/piece_<t>`, `images/windows/colorpan_arrow`, `colorpan_close`; plate `colorpan_panel` |
| popup rows (title_id order) | titles: 0 `images/popup/title_rating`, 1 and 2 `title_recommend`; messages: 0 `msg_rating`, 1 `msg_thanks`; button labels: 0 `btn_like`, 1 `btn_dislike`, 2 `btn_close`, 3 `btn_view`; bodies `popup/button` (centre rows), `popup/button_bottom`; `popup/panel`, `popup/image_frame` |
| pop effect `Exp[type]` | `images/effects/pop_<type>_0` .. `_4` (plus `shard_<type>` particles) |
| star particle `Bg["Type"]` | `images/effects/star4`, `star5` |
| line-blast band `RowBomb_BG_link` | `images/effects/line_band` |
| firework `Bombs` | `images/effects/firework_burst_0` .. `_2`, sparks `firework_spark_0` .. `_4` |
| area blast `BombExplosion` | `images/effects/explosion_atlas` (4x4 flip-book) |
| small star `Star_Small` / `StarObj` | `images/effects/star_small` |
| flying score trail head / trail | `images/effects/fly_head`, `fly_glow`; digits `num3` |
| run-time text | `images/fonts/ui` + `images/fonts/ui.json` |
| sounds by id | 1 `high_score`, 2 `bubble`, 3..5 `firework_1`..`_3`, 6 `select`, 7 `pop_piece`, 8 `land`, 9 `pass`, 10 `bouns_time`, 11 `bomb`, 12 `row_bomb`, 13 `add_score`, 14 `game_over`, 15 `error`, 16 `cheer`, 17 `pass_before`; music `music_loop` |

A rough page layout of these pictures for review: `dotnet run --project tools/Quillex.AssetGen -- --mockup assets out.png`.


""";

    /// <summary>
    /// The sizes, loudness levels and group names are typed in as prose, so a change to the
    /// matching generator code needs the same change here. The line break just before the closing
    /// quotes is not part of the string, so the text ends with two blank lines, not three.
    /// </summary>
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
- Frame sequences are separate files `<name>_0`, `<name>_1`, ...; the one flip-book (the explosion) is
  described in its notes.
- Atlas pages: after every painter the generator packs the pictures under `images/` (not `images/icons/`)
  into a few pages `atlas/<group>_<n>.png` (groups: menu for everything the menu can show, its
  background, buttons, windows, prompts, font and the sign-in's digits, which the first frame waits
  for; then pieces, digits, effects, windows for the board's windows and banners, and hud for the
  rest: the board's plate and controls), each page only as big as what it holds; a bigger picture
  of one colour (the windows' dimmer) takes a 4x4 cell of that colour, drawn stretched
  and writes `atlas/atlas.json`, the page and rectangle of every picture by its path. The window
  draws packed pictures from their page, so neighbours in the drawing order that share a page share
  a draw call; game code still names pictures by path. Each rectangle has a 2 px border of copies of
  its edge pixels, so filtering at an edge reads what a lone texture clamped at its edge would. The
  pictures' own files stay: they are the reference the pages are checked against.
- Sounds are WAV, 16-bit PCM, mono, 44100 Hz, `assets/sounds/<name>.wav`, loaded as `sounds/<name>`.
  Each effect is normalised to one common loudness as the ear hears it: its loudest 100 ms at
  -14 on a K-weighted loudness meter (-0.691 + 10 log10 of the mean square after the loudness
  meters' K filter, which counts the presence range up and the deep bass down), with the peak at
  most -1 dBFS, so a bright chime and a low thud sound equally loud and none stands out. The music
  is normalised to -18 dBFS RMS over its loudest 50 ms, about 7 below the effects, so it sits under
  them. Effects fade in and out over a few milliseconds: no clicks.
- `preview.png` is a contact sheet of every picture with its path and size, for review only.



""";
}
