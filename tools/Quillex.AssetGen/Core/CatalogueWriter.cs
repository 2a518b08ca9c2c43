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

## Planned (being drawn; names are final, sizes may still change)

- images/pages/background | 960x1600 | board and menu background, evening sky
- images/menu/logo | ~800x320 | title logo "Quillex"
- images/menu/btn_play, btn_leaderboard, btn_settings, btn_feedback, btn_share | pills/discs | menu buttons
- images/board/panel | ~1000x1000 | translucent panel behind the 9x9 board, centred on the board centre (design 240, 559)
- images/board/plate_score, plate_small, label_level, label_target, label_best, label_score, icon_gem | | board labels and plates
- images/board/btn_pause, btn_shop, btn_refresh, btn_hammer, btn_colorpan, drag_hammer, drag_colorpan | | board buttons and drag pictures
- images/banners/cool, great, perfect, level_passed, new_record, bonus_time_title, bonus_time_star, bonus_time_panel | | banners and badges
- images/windows/dimmer, toast, panel_pause, panel_gameover, panel_settings, panel_shop, panel_signin, btn_resume, btn_menu, btn_continue, btn_leaderboard, btn_close, btn_ok, btn_take_offer, toggle_music, toggle_sound, check_mark | | windows and their buttons
- images/windows/tip_bubble_left, tip_bubble_middle, tip_bubble_right, text_tip_0, level_tip_panel, label_tip_level, label_tip_target, select_tip_plate, bonus_label | | tips
- images/windows/colorpan_panel, colorpan_arrow, colorpan_close | | colour panel
- images/popup/panel, button, button_bottom, image_frame, title_rating, title_recommend, msg_rating, msg_thanks, btn_like, btn_dislike, btn_view, btn_close | | popup rows
- images/effects/pop_<c>_<f>, shard_<c>, star4, star5, star_small, line_band, firework_spark_<k>, firework_burst_<k>, explosion_atlas, fly_glow, fly_head | | effects
- images/fonts/ui + images/fonts/ui.json | | glyph atlas
- sounds/high_score, bubble, firework_1..3, select, pop_piece, land, pass, bouns_time, bomb, row_bomb, add_score, game_over, error, cheer, pass_before, music_loop | | sounds


""";
}
