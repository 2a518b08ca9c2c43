/*
 * Paints the page background, the menu's pictures and the board's panel, plates, labels and
 * buttons, and hands them to a Section. Paint is the entry: it calls one helper per picture, or
 * WindowPainter for pills and the quit panel, and passes each bitmap on with a name, a description
 * and a placement note. Each helper makes its own bitmap and keeps no state between calls. Sizes
 * inside the helpers are picture pixels, two to a design pixel, so the 480 by 800 page is painted
 * at 960 by 1600.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>Background, menu page, board panel, board labels and the board's buttons.</summary>
public static class PagePainter
{
    /// <summary>Where the quit question's two buttons stand, design pixels from its centre (y down).</summary>
    public const int QuitButtonDx = 85, QuitButtonsDy = 45;

    /// <summary>
    /// The panel picture is 800 by 470, so x = 400 is its middle. y = 214 sits a little above the
    /// middle at 235 and leaves room for the buttons, whose centres are 45 design px, or 90 picture
    /// px, below it.
    /// </summary>
    private static void QuitBody(SKCanvas c) => WindowPainter.BodyText(c, 400, 214, "Leave Quillex?", 46);

    /// <summary>
    /// The names given here are the paths by which the pictures are found again; Mockup, for one,
    /// loads several of them as images/name.png. The bitmaps are handed to the section and not
    /// disposed here, and the icon paths made inline are disposed by DiscButton.
    /// </summary>
    public static void Paint(Section s)
    {
        s.Image("pages/background", Background(),
            "Evening-sky background of both pages: 480x800 design px, the whole design area.",
            "drawn at world (0, 0); opaque");
        s.Image("menu/logo", Logo(), "Menu title logo \"Quillex\".", "");
        s.Image("menu/btn_play", PlayButton(), "Menu play button (big green pill with a play sign).", "");
        s.Image("menu/btn_daily", WindowPainter.Pill(440, 140, Palette.PinkTop, Palette.PinkBottom, "DAILY", 0, "CONTINUE"),
            "Menu daily puzzle button (pink pill), under Play.", "drawn at 0.62 scale");
        s.Image("menu/btn_continue", WindowPainter.Pill(440, 140, Palette.BlueTop, Palette.BlueBottom, "CONTINUE", 0),
            "Menu continue button (blue pill), shown above Play when a game was left in play; its level is written under it.", "drawn at 0.6 scale");
        s.Image("menu/btn_quit", WindowPainter.Pill(440, 140, Palette.GreyTop, Palette.GreyBottom, "QUIT", 0, "DAILY"),
            "Menu quit button (grey pill) at the bottom of the menu: asks whether to leave the game.", "drawn at 0.5 scale");
        // The offsets in the note are design px. A button at 0.7 scale is 440 * 0.7 / 2 = 154
        // design px wide, so with centres 85 to either side the inner edges stop 8 px from the
        // middle. A wider button needs a larger QuitButtonDx.
        s.Image("menu/panel_quit", WindowPainter.Panel(800, 470, Palette.HeaderOver, "QUIT", QuitBody),
            "The menu's quit question: a window panel with its header and the line \"Leave Quillex?\".",
            $"btn_quit_yes at design ({-QuitButtonDx}, +{QuitButtonsDy}) and btn_quit_no at (+{QuitButtonDx}, +{QuitButtonsDy}) from the centre, at 0.7 scale");
        s.Image("menu/btn_quit_yes", WindowPainter.Pill(440, 140, Palette.RedTop, Palette.RedBottom, "QUIT", 0, "CANCEL"),
            "Quit question: leave the game.", "");
        s.Image("menu/btn_quit_no", WindowPainter.Pill(440, 140, Palette.GreenTop, Palette.GreenBottom, "CANCEL", 0, "QUIT"),
            "Quit question: back to the menu.", "");
        s.Image("menu/btn_leaderboard", DiscButton(170, Palette.OrangeTop, Palette.OrangeBottom, Icons.Trophy(), 1.05f),
            "Menu leaderboard button (trophy).", "");
        s.Image("menu/btn_stats", DiscButton(170, Palette.BlueTop, Palette.BlueBottom, Icons.BarChart(), 1.05f),
            "Menu stats button (bar chart), between the leaderboard and settings buttons.", "");
        s.Image("menu/btn_settings", DiscButton(170, Palette.PurpleTop, Palette.PurpleBottom, Icons.Gear(), 1.1f),
            "Menu settings button (gear).", "");
        s.Image("menu/btn_feedback", DiscButton(128, Palette.BlueTop, Palette.BlueBottom, Icons.SpeechBubble(), 0.85f),
            "Menu feedback button (speech bubble).", "");
        s.Image("menu/btn_share", DiscButton(128, Palette.PinkTop, Palette.PinkBottom, Icons.Share(), 0.85f),
            "Menu share button (share sign), the Facebook button of the menu.", "");

        // The sizes in this description are typed by hand, so they have to be edited along with
        // BoardPanelWidth, BoardPanelHeight and BoardRimInset.
        s.Image("board/panel", BoardPanel(),
            "Translucent dark panel behind the 9x9 board: 480x490 design px, the whole design width from 10 px above the board's top to the bottom edge, its slim rim 7 px inside the sides and bottom (cell pitch 53).",
            "centre on the board centre, design (240, 559) = world (0, -1.59) at the default yOff 347");
        s.Image("board/plate_score", Plate(760, 156, true), "Gold-rimmed plate behind the score digits: room for 7 mainnum digits at 0.5 pitch.", "centre on the score display, world (0, 2.2)");
        s.Image("board/plate_small", Plate(300, 104, false), "Small plate behind level, target, high score or gem digits (mainnum2).", "");
        s.Image("board/label_level", Label("LEVEL", 34), "Word \"LEVEL\" for the level plate.", "");
        s.Image("board/label_target", Label("TARGET", 34), "Word \"TARGET\" for the target plate.", "");
        s.Image("board/label_par", Label("PAR", 34), "Word \"PAR\" for the target plate on the daily puzzle's board.", "");
        s.Image("board/label_best", Label("BEST", 34), "Word \"BEST\" for the high-score plate.", "");
        s.Image("board/label_score", Label("SCORE", 34), "Word \"SCORE\" above the score plate.", "");
        s.Image("board/icon_gem", GemIcon(80), "Gem icon for the gem count.", "");
        s.Image("board/btn_pause", DiscButton(152, Palette.BlueTop, Palette.BlueBottom, Icons.Pause(), 0.9f), "Pause button.", "");
        s.Image("board/btn_shop", ShopButton(), "Shop button (gem with a plus).", "");
        // The argument selects the icon, the disc colour and the price together, and the price
        // named in the text has to match what PropButton draws.
        s.Image("board/btn_refresh", PropButton(0), "Refresh prop button (circular arrows, price tag: a gem and 2).", "");
        s.Image("board/btn_hammer", PropButton(1), "Hammer prop button (price tag: a gem and 1); press and drag from it.", "");
        s.Image("board/btn_colorpan", PropButton(2), "Colour pan prop button (palette, price tag: a gem and 1); press and drag from it.", "");
        s.Image("board/drag_hammer", DragHammer(0), "The hammer as it looks while dragged (follows the finger).", "the head is over the centre: the piece under the centre is hit");
        s.Image("board/drag_hammer_strike", DragHammer(1), "The hammer's strike pose, shown for the 0.2 s strike before it acts.", "same pivot as drag_hammer");
        s.Image("board/drag_colorpan", DragPan(), "The colour pan as it looks while dragged.", "");
    }

    private static SKBitmap Background()
    {
        const int w = 960, h = 1600;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        using (var sky = Gfx.Fill(SKColors.Black))
        {
            // The two arrays go in pairs, one stop for each colour, with stops rising from 0 at
            // the top to 1 at the bottom.
            sky.Shader = Gfx.Vertical(0, h,
                new[] { new SKColor(0x12, 0x10, 0x3C), Palette.SkyTop, Palette.SkyMid, new SKColor(0x5A, 0x2C, 0x78), Palette.SkyBottom, new SKColor(0x8A, 0x44, 0x82) },
                new[] { 0f, 0.18f, 0.45f, 0.7f, 0.88f, 1f });
            c.DrawRect(0, 0, w, h, sky);
        }
        // Warm glow low on the horizon and a cool one up high.
        Gfx.SoftDot(c, w * 0.5f, h * 1.02f, 900, new SKColor(0xFF, 0x8A, 0x9A, 70));
        Gfx.SoftDot(c, w * 0.15f, h * 0.12f, 600, new SKColor(0x50, 0x60, 0xD0, 45));

        // The stars, the large stars and the bokeh draw from this one generator in turn, so an
        // extra draw or a changed count in one loop moves everything painted after it.
        var rng = new Rng(1001);
        // Faint stars, denser at the top.
        for (int i = 0; i < 170; i++)
        {
            float x = rng.RangeF(0, w);
            // Multiplying two random numbers below 1 favours small values: the product averages a
            // quarter, so the mean height is 0.75 * 0.25 * 1600 = 300 px from the top, and no star
            // lies lower than 1200.
            float y = (float)(h * 0.75 * rng.NextDouble() * rng.NextDouble());
            float r = rng.RangeF(0.8f, 2.2f);
            byte a = (byte)rng.Int(60, 170);
            Gfx.SoftDot(c, x, y, r * 2.2f, new SKColor(255, 250, 235, a), 0.35f);
        }
        for (int i = 0; i < 9; i++)
        {
            float x = rng.RangeF(40, w - 40);
            float y = rng.RangeF(30, h * 0.4f);
            float r = rng.RangeF(6, 11);
            Gfx.SoftDot(c, x, y, r, new SKColor(255, 245, 220, 120), 0.1f);
            using var twinkle = Gfx.Star(x, y, r * 1.3f, r * 0.12f, 4);
            using var tp = Gfx.Fill(new SKColor(255, 250, 240, 150));
            c.DrawPath(twinkle, tp);
        }
        // Bokeh: soft discs of light with a faint brighter rim.
        SKColor[] bokeh =
        {
            new(0xFF, 0x9A, 0xD0), new(0xB0, 0x9A, 0xFF), new(0x8A, 0xC8, 0xFF), new(0xFF, 0xD0, 0x9A), new(0xE0, 0xA0, 0xFF),
        };
        for (int i = 0; i < 26; i++)
        {
            float x = rng.RangeF(-40, w + 40);
            float y = rng.RangeF(60, h - 60);
            float r = rng.RangeF(22, 80);
            var col = bokeh[rng.Int(0, bokeh.Length)];
            // At most 37, since the upper bound is left out, so the rim's a * 1.4 comes to 51 at
            // the most and the cast to byte cannot wrap.
            byte a = (byte)rng.Int(14, 38);
            using var p = Gfx.Fill(col.WithAlpha(a));
            p.Shader = Gfx.Radial(x, y, r, new[] { col.WithAlpha((byte)(a * 0.7f)), col.WithAlpha(a), col.WithAlpha((byte)(a * 1.4f)), col.WithAlpha(0) },
                new[] { 0f, 0.75f, 0.92f, 1f });
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f + 1);
            c.DrawCircle(x, y, r, p);
        }
        // Soft silhouette of distant hills at the very bottom. It runs on past the picture's sides
        // and bottom, so its soft edge falls outside: a window wider or taller than the design
        // continues the picture mirrored across its edges, where a faded rim would show as a line.
        {
            // The margin has to stay well above the reach of the blur of 3 set below, or the soft
            // edge would come back into the picture.
            const float past = 16;
            using var hillsBuilder = new SKPathBuilder();
            hillsBuilder.MoveTo(-past, h + past);
            hillsBuilder.LineTo(-past, h - 150);
            // The outline goes level from the margin to x = 0 and only then starts to curve, and
            // it leaves level again on the right, so the hills meet both sides of the picture at
            // full strength.
            hillsBuilder.LineTo(0, h - 150);
            hillsBuilder.CubicTo(w * 0.2f, h - 230, w * 0.35f, h - 120, w * 0.55f, h - 170);
            hillsBuilder.CubicTo(w * 0.72f, h - 215, w * 0.85f, h - 140, w, h - 190);
            hillsBuilder.LineTo(w + past, h - 190);
            hillsBuilder.LineTo(w + past, h + past);
            hillsBuilder.Close();
            using var hills = hillsBuilder.Detach();
            using var hp = Gfx.Fill(new SKColor(0x3A, 0x1C, 0x56, 150));
            hp.Shader = Gfx.Vertical(h - 230, h, new SKColor(0x4A, 0x24, 0x66, 120), new SKColor(0x2A, 0x12, 0x40, 200));
            hp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(hills, hp);
        }
        return bmp;
    }

    private static SKBitmap Logo()
    {
        const int w = 820, h = 330;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // Glow behind the word, an ellipse that has faded to nothing well inside the canvas.
        Gfx.GlowEllipse(c, w / 2f, h / 2f + 4, w / 2f - 16, h / 2f - 16, new SKColor(0xFF, 0xC8, 0x70, 70));
        // The word is centred on the same point as the glow, 4 px below the middle of the canvas,
        // so the two have to be moved together. The pieces and sparkles come later and lie over
        // the letters.
        using var text = Gfx.TextPath("Quillex", 178, w / 2f, h / 2f + 4, -0.12f, 2);
        Gfx.StyledText(c, text, new SKColor(0xFF, 0xF0, 0x80), new SKColor(0xFF, 0x7A, 0x1A),
            SKColors.White, 14, new SKColor(0x4A, 0x18, 0x7A), 9, 9, 7);
        // Pieces tucked into the corners of the word.
        DrawMiniPiece(c, 0, 100, 74, 0.62f, -14);
        DrawMiniPiece(c, 4, 740, 86, 0.55f, 12);
        DrawMiniPiece(c, 2, 770, 260, 0.45f, -8);
        PiecePainter.DrawSparkle(c, 150, 250, 16);
        PiecePainter.DrawSparkle(c, 640, 52, 14);
        PiecePainter.DrawSparkle(c, 420, 30, 10);
        return bmp;
    }

    /// <summary>
    /// Translate has to come first, so that x and y are canvas pixels. If the scale of 0.62 came
    /// before it, a piece meant for (100, 74) would land near (62, 46). Save and Restore keep the
    /// transforms of successive pieces from piling up.
    /// </summary>
    private static void DrawMiniPiece(SKCanvas c, int colour, float x, float y, float scale, float rot)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rot);
        c.Scale(scale);
        PiecePainter.DrawPiece(c, colour);
        c.Restore();
    }

    private static SKBitmap PlayButton()
    {
        const int w = 480, h = 176;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The body keeps 8 px clear above and 16 below. Half its height is used as the corner
        // radius, which gives round ends, and the sign and the word are both centred 4 px above
        // its middle.
        var r = new SKRect(10, 8, w - 10, h - 16);
        Gfx.GlossyBody(c, r, r.Height / 2, Palette.GreenTop, Palette.GreenBottom, 8, 5);
        c.Save();
        c.Translate(118, r.MidY - 4);
        c.Scale(0.95f);
        using var play = Icons.Play();
        Icons.WhiteShape(c, play, Palette.GreenBottom);
        c.Restore();
        using var text = Gfx.TextPath("PLAY", 84, 280, r.MidY - 4);
        Gfx.StyledText(c, text, SKColors.White, new SKColor(0xE8, 0xFF, 0xE0), new SKColor(0x1E, 0x6E, 0x26), 8, new SKColor(0, 0, 0, 0), 0, 3, 2, false);
        return bmp;
    }

    /// <summary>
    /// Takes ownership of the icon: the path is disposed before returning, so callers pass a
    /// freshly built one and must not use it again. The bottom colour also serves as the tint of
    /// the icon's lower part.
    /// </summary>
    public static SKBitmap DiscButton(int size, SKColor top, SKColor bottom, SKPath icon, float iconScale)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // The margins are shares of the size, so discs of different sizes look alike. At 170 the
        // radius is 74.8 and the centre is at y = 80.75, which leaves about 6 px above the disc
        // and 14 below.
        float radius = size / 2f - size * 0.06f;
        float cx = size / 2f, cy = size / 2f - size * 0.025f;
        Gfx.GlossyDisc(c, cx, cy, radius, top, bottom, size * 0.04f);
        c.Save();
        c.Translate(cx, cy - size * 0.02f);
        // 170 is the size at which iconScale applies unchanged. A button of 128 with 0.85 scales
        // its icon by 0.85 * 128 / 170 = 0.64.
        c.Scale(iconScale * size / 170f);
        Icons.WhiteShape(c, icon, bottom);
        c.Restore();
        icon.Dispose();
        return bmp;
    }

    private static SKBitmap ShopButton()
    {
        const int size = 152;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        Gfx.GlossyDisc(c, 76, 72, 67, Palette.PinkTop, Palette.PinkBottom, 6);
        Icons.Gem(c, 72, 72, 1.25f);
        // The badge is two discs, a dark one of radius 19 and a lighter one of radius 15 set 1 px
        // higher, so the dark rim is 3 px at the top and 5 at the bottom. The plus is centred on
        // the lighter disc.
        using var plusBg = Gfx.Circle(112, 106, 19);
        Gfx.DropShadow(c, plusBg, 0, 2, 1.5f, new SKColor(0, 0, 0, 90));
        using (var pb = Gfx.Fill(Palette.GreenBottom)) c.DrawPath(plusBg, pb);
        using (var pb2 = Gfx.Fill(Palette.GreenTop)) c.DrawCircle(112, 105, 15, pb2);
        using var plusBuilder = new SKPathBuilder();
        plusBuilder.MoveTo(104, 105); plusBuilder.LineTo(120, 105); plusBuilder.MoveTo(112, 97); plusBuilder.LineTo(112, 113);
        using var plus = plusBuilder.Detach();
        using var pp = Gfx.Stroke(SKColors.White, 5);
        c.DrawPath(plus, pp);
        return bmp;
    }

    /// <summary>
    /// Kind 0 is refresh, 1 the hammer, and 2 the colour pan, which also takes any other value. The
    /// two switches and the price test must agree, as each reads kind on its own.
    /// </summary>
    private static SKBitmap PropButton(int kind)
    {
        const int size = 168;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        var (top, bottom) = kind switch
        {
            0 => (Palette.BlueTop, Palette.BlueBottom),
            1 => (Palette.OrangeTop, Palette.OrangeBottom),
            _ => (Palette.PurpleTop, Palette.PurpleBottom),
        };
        Gfx.GlossyDisc(c, 80, 78, 70, top, bottom, 6);
        switch (kind)
        {
            case 0:
                c.Save();
                c.Translate(80, 76);
                c.Scale(1.3f);
                using (var r = Icons.Refresh()) Icons.WhiteShape(c, r, bottom);
                c.Restore();
                break;
            case 1:
                Icons.Hammer(c, 82, 80, 1.25f, -35);
                break;
            default:
                Icons.ColourPan(c, 80, 78, 1.25f);
                break;
        }
        // Drawn last, over the disc and the icon. The tag reaches 32 px to the right and 19 down,
        // to x = 162 and y = 157, so with its edge it still fits the 168 px picture.
        Icons.PriceTag(c, 130, 138, kind == 0 ? "2" : "1");
        return bmp;
    }

    /// <summary>
    /// Pose 0 is the held hammer and any other value the strike. In the strike pose the grip's end,
    /// 46 units down the handle, is 46 * 1.8 = 83 px from the pivot; turned by -75 degrees it comes
    /// to about x = 188, or 192 with the grip's width, inside the 200 px canvas.
    /// </summary>
    private static SKBitmap DragHammer(int pose)
    {
        const int size = 200;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // The hammer's head sits over the picture's centre so the strike point is the pivot.
        if (pose == 0)
        {
            // The head's middle is 24 units above the pivot, 43 px at this scale. Turned by -40
            // degrees it moves 28 left and 33 up from (128, 128), to about (100, 95), so a new
            // scale or angle needs a new pivot.
            Icons.Hammer(c, 128, 128, 1.8f, -40);
        }
        else
        {
            // Far enough left that the grip's end stays inside the canvas.
            Icons.Hammer(c, 108, 140, 1.8f, -75);
            // Impact lines under the head.
            using var linesBuilder = new SKPathBuilder();
            linesBuilder.MoveTo(60, 128); linesBuilder.LineTo(42, 136);
            linesBuilder.MoveTo(66, 146); linesBuilder.LineTo(48, 160);
            linesBuilder.MoveTo(84, 156); linesBuilder.LineTo(78, 176);
            using var lines = linesBuilder.Detach();
            using var lp = Gfx.Stroke(SKColors.White, 5);
            // The gold glow goes under the white strokes, so the lines themselves stay crisp.
            Gfx.Glow(c, lines, 3, Palette.Gold.WithAlpha(200), 8);
            c.DrawPath(lines, lp);
        }
        return bmp;
    }

    private static SKBitmap DragPan()
    {
        const int size = 200;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // A faint light behind the pan, its radius of 96 kept inside the picture's half width of
        // 100 so that it is not cut off at the sides.
        Gfx.SoftDot(c, 100, 100, 96, new SKColor(255, 255, 255, 40));
        Icons.ColourPan(c, 100, 100, 2.0f);
        return bmp;
    }

    /// <summary>The board panel's size in design px: the whole design width, from 10 px above the board to the bottom edge.</summary>
    public const int BoardPanelWidth = 480, BoardPanelHeight = 490;

    /// <summary>Where the panel's rim runs (its middle), in design px in from the window's sides and bottom edge: 6 px of margin outside it.</summary>
    public const float BoardRimInset = 7f;

    /// <summary>
    /// The board fills the design width but for 1.5 px a side and ends 2.5 px above the bottom
    /// edge, so the panel is the whole width: its dark body reaches the edges and its slim rim runs 7 design px inside the window's sides and bottom (6 px clear outside it),
    /// passing behind the outer pieces' edges, so the board's edge never sits on the window's edge.
    /// No drop shadow: there is no room outside for one.
    /// </summary>
    private static SKBitmap BoardPanel()
    {
        const int w = BoardPanelWidth * 2, h = BoardPanelHeight * 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The inset is doubled from design to picture pixels, while the rim's width of 3 is
        // already in picture pixels.
        const float inset = BoardRimInset * 2f, rimWidth = 3f;
        var body = new SKRect(0, 0, w, h);
        using (var bodyPath = Gfx.RoundRect(body, 24))
        using (var fill = Gfx.Fill(new SKColor(0x14, 0x0C, 0x30, 150)))
        {
            fill.Shader = Gfx.Vertical(body.Top, body.Bottom, new SKColor(0x20, 0x16, 0x48, 150), new SKColor(0x12, 0x0A, 0x2C, 175));
            c.DrawPath(bodyPath, fill);
        }
        // The sides and the bottom use the full inset of 14 px, but the top only the rim's own
        // width, since the panel's top edge does not lie on the window's edge. The stroke is
        // centred on this rectangle, so its outer side is 12.5 px, about 6 design px, from the
        // sides.
        var r = new SKRect(inset, rimWidth, w - inset, h - inset);
        using var path = Gfx.RoundRect(r, 20);
        using (var rim = Gfx.Stroke(SKColors.White, rimWidth))
        {
            rim.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 80));
            c.DrawPath(path, rim);
        }
        using (var inner = Gfx.Stroke(new SKColor(0, 0, 0, 70), 1.5f))
        {
            // The rim reaches 1.5 px inwards from its middle and this dark line starts at 2.5 -
            // 0.75 = 1.75, so it runs just inside the rim without covering it.
            c.DrawRoundRect(new SKRect(r.Left + 2.5f, r.Top + 2.5f, r.Right - 2.5f, r.Bottom - 2.5f), 18, 18, inner);
        }
        return bmp;
    }

    private static SKBitmap Plate(int w, int h, bool gold)
    {
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        var r = new SKRect(6, 4, w - 6, h - 10);
        using var path = Gfx.RoundRect(r, r.Height / 2);
        Gfx.DropShadow(c, path, 0, 4, 3, new SKColor(0, 0, 20, 100));
        using (var fill = Gfx.Fill(new SKColor(0x1A, 0x10, 0x3A, 190)))
        {
            // Nearly opaque: a firework in the sky behind a plate must not show through its number.
            fill.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0x2A, 0x1C, 0x5A, 248), new SKColor(0x14, 0x0A, 0x30, 252));
            c.DrawPath(path, fill);
        }
        var rimColour = gold ? Palette.Gold : new SKColor(255, 255, 255, 120);
        using (var rim = Gfx.Stroke(rimColour, gold ? 4 : 2.5f))
        {
            // The gold rim gets a gradient from light to dark; the plain one keeps the flat,
            // translucent white of rimColour.
            if (gold) rim.Shader = Gfx.Vertical(r.Top, r.Bottom, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            c.DrawPath(path, rim);
        }
        // A faint inner highlight along the top.
        using (var hl = Gfx.Fill(new SKColor(255, 255, 255, 30)))
        {
            hl.Shader = Gfx.Vertical(r.Top, r.MidY, new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0));
            c.DrawRoundRect(new SKRect(r.Left + 8, r.Top + 4, r.Right - 8, r.MidY), r.Height / 3, r.Height / 3, hl);
        }
        return bmp;
    }

    /// <summary>A white word with a dark rim, sized to its ink.</summary>
    public static SKBitmap Label(string text, float size, SKColor? face = null, SKColor? rim = null)
    {
        // A first copy at the origin is made to measure the ink, because the bitmap's size has to
        // be known before the word can be centred in it.
        using var probe = Gfx.TextPath(text, size, 0, 0, 0, size * 0.04f);
        var b = probe.TightBounds;
        int pad = (int)(size * 0.35f) + 4;
        int w = (int)Math.Ceiling(b.Width) + pad * 2;
        int h = (int)Math.Ceiling(b.Height) + pad * 2;
        // An odd size is raised by one, so half of it is a whole number and a label drawn about
        // its centre lands on whole pixels.
        w += w % 2; h += h % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        using var path = Gfx.TextPath(text, size, w / 2f, h / 2f - size * 0.03f, 0, size * 0.04f);
        // White cannot be a default parameter value, as it is not a compile-time constant, so null
        // stands for it here and for the ink colour of the rim.
        var f = face ?? SKColors.White;
        Gfx.StyledText(c, path, f, Palette.Lerp(f, new SKColor(0xFF, 0xE8, 0xC8), 0.5f), rim ?? Palette.Ink, size * 0.2f,
            new SKColor(0, 0, 0, 0), 0, size * 0.08f, size * 0.08f, false);
        return bmp;
    }

    private static SKBitmap GemIcon(int size)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // The gem is 60 units wide, so dividing by 72 leaves a margin: at size 80 the scale is
        // 1.11 and the gem takes about 67 px. It sits 2 px above the middle to leave room for its
        // shadow.
        Icons.Gem(c, size / 2f, size / 2f - 2, size / 72f);
        return bmp;
    }
}
