/*
 * Paints the art of the windows, tips, colour panel and popup with SkiaSharp and registers it in a
 * Section under windows/ and popup/ names. Paint is the entry point: it calls one builder per
 * picture and passes the bitmap on with a description and a placement note. Panel draws the shared
 * window frame and then runs an optional body callback, such as GameOverBody, for the window's own
 * content; Pill, Toggle and TextPicture serve the buttons and words in the same way. Sizes in the
 * builders are picture units, two to a design pixel. TextTip0DesignWidth is the one value that
 * changes, set during Paint, so read it afterwards.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>Window panels, their buttons, the tips, the colour panel and the popup rows.</summary>
public static class WindowPainter
{
    /// <summary>Design width of the text picture of text id 0; the bubble's middle stretches to it.</summary>
    public static int TextTip0DesignWidth { get; private set; }

    /// <summary>
    /// Both the picture text_tip_0 and TextTip0DesignWidth are made from this string, so a new
    /// wording changes the width the bubble must stretch to.
    /// </summary>
    public const string TextTip0 = "Free gems are not available yet";

    /// <summary>
    /// The placement notes are plain text and are not worked out from the drawing code. When a
    /// panel's size or a heading's position changes, the matching note has to be edited by hand.
    /// </summary>
    public static void Paint(Section s)
    {
        s.Image("windows/dimmer", Dimmer(), "Translucent black (60 %) laid over the page behind any window.", "covers the design area at world (0, 0)");
        s.Image("windows/toast", Toast(), "Plate for short messages such as \"Diamonds is not enough\" (text drawn over it at run time).", "");

        s.Image("windows/panel_pause", Panel(800, 600, Palette.HeaderPause, "PAUSED", null),
            "Pause window panel with its header ribbon.", "buttons: btn_resume at design (0, -10) and btn_menu at (0, +80) from the panel centre (y down)");
        // Notes count from the panel's centre in design px. The headings stand at picture y 262
        // against a centre of 350, which is -44; the values at -14 therefore sit 30 design px
        // under them.
        s.Image("windows/panel_gameover", Panel(800, 700, Palette.HeaderOver, "GAME OVER", GameOverBody),
            "Game-over window panel: \"Target not reached\" and a row of three headings, SCORE, TARGET and LEVEL, whose values the window shows in mainnum2 digits.",
            "values at design (-120, -14), (0, -14), (+120, -14); btn_play_again at (0, +45), btn_continue and btn_leaderboard at (-82, +112) and (+82, +112), smaller, from the centre");
        // The toggles line up with their words: design y -75 is picture y 370 - 150 = 220, where
        // MUSIC is drawn, and +20 is 410, where SOUND is drawn.
        s.Image("windows/panel_settings", Panel(800, 740, Palette.HeaderSettings, "SETTINGS", SettingsBody),
            "Settings window panel with the words MUSIC and SOUND, its well deep enough for the name field under them.",
            "toggle_music at design (+95, -75), toggle_sound at (+95, +20), name_box at (0, +112), btn_close at (+180, -170) from the centre");
        s.Image("windows/name_box", NameBox(), "Settings: the light rounded box of the player's name, a pencil at its right end (the name drawn over it at run time).", "");
        s.Image("windows/panel_shop", Panel(800, 660, Palette.HeaderShop, "FREE GEMS", ShopBody),
            "Shop window panel: the offer to try a recommended app for 5 gems.", "btn_take_offer at design (0, +110), btn_close at (+180, -150) from the centre");
        s.Image("windows/panel_signin", Panel(800, 660, Palette.HeaderSignIn, "DAILY BONUS", SignInBody),
            "Daily sign-in window panel with its line of text; the window centres signin_gem, mainnum_plus and the digits of the gems granted in a row above it.",
            "the row at design y -35 from the centre, btn_ok at (0, +88)");
        s.Image("windows/signin_gem", SignInGem(), "The gem of the daily sign-in window (placed by the window beside the gems granted).", "");

        s.Image("windows/btn_resume", Pill(440, 140, Palette.GreenTop, Palette.GreenBottom, "RESUME", 0), "Pause window: resume button.", "");
        s.Image("windows/btn_menu", Pill(440, 140, Palette.BlueTop, Palette.BlueBottom, "MENU", 0), "Pause window: back-to-menu button.", "");
        // The two game-over buttons sit one above the other: their labels share one size, the one the longer label fits at.
        s.Image("windows/btn_continue", Pill(440, 140, Palette.GreenTop, Palette.GreenBottom, "CONTINUE", 0, "LEADERBOARD"), "Game-over window: continue button (back to the menu).", "");
        s.Image("windows/btn_play_again", Pill(440, 140, Palette.GreenTop, Palette.GreenBottom, "PLAY AGAIN", 0), "Game-over window: a new game at once.", "");
        s.Image("windows/btn_leaderboard", Pill(440, 140, Palette.OrangeTop, Palette.OrangeBottom, "LEADERBOARD", 0, "CONTINUE"), "Game-over window: leaderboard button.", "");
        s.Image("windows/btn_take_offer", Pill(440, 140, Palette.OrangeTop, Palette.OrangeBottom, "GET GEMS", 0), "Shop window: take the offer.", "");
        s.Image("windows/btn_ok", Pill(360, 140, Palette.GreenTop, Palette.GreenBottom, "OK", 0), "Sign-in window: close button (collect).", "");
        s.Image("windows/btn_close", PagePainter.DiscButton(112, Palette.RedTop, Palette.RedBottom, Icons.Cross(), 1.2f), "Round close button of windows.", "");
        // Each call gets a new icon path because Toggle disposes the one it receives; one path
        // shared by the on and off pictures would already be gone at the second call.
        s.Image("windows/toggle_music", Toggle(Icons.Note()), "Settings: music toggle button (note); check_mark shows over it when on.", "");
        s.Image("windows/toggle_sound", Toggle(Icons.Speaker()), "Settings: sound toggle button (speaker); check_mark shows over it when on.", "");
        s.Image("windows/toggle_music_off", Toggle(Icons.Note(), off: true), "Settings: music toggle while off: a grey body and a dimmed note.", "");
        s.Image("windows/toggle_sound_off", Toggle(Icons.Speaker(), off: true), "Settings: sound toggle while off: a grey body and a dimmed speaker.", "");
        s.Image("windows/panel_leaderboard", Panel(800, 900, Palette.HeaderLeaderboard, "BEST GAMES", null),
            "Leaderboard window: the windows' cream plate with its own ribbon; the rows are drawn over the well at run time (800x900 px = 400x450 design px).", "");
        s.Image("windows/panel_level_cleared", Panel(720, 560, Palette.HeaderCleared, "LEVEL CLEAR", null),
            "The level's summary after its target was passed: its lines are drawn over the well at run time (360x280 design px).", "");
        s.Image("windows/panel_level_missed", Panel(720, 560, Palette.HeaderMissed, "NO MOVES LEFT", null),
            "The level's summary when the board ran out of moves below the target (360x280 design px).", "");
        s.Image("windows/check_mark", CheckMark(), "Green check mark shown over a toggle that is on.", "place at design (+24, +22) from the toggle centre");

        var (middleLeft, middle, right) = Bubble();
        s.Image("windows/tip_bubble_left", middleLeft, "Text tip bubble, left cap (64 px = 32 design wide).",
            "pivot at the RIGHT edge, vertical centre: put that point at the middle piece's left edge");
        // The piece is 10 design px wide, so a text 200 design px wide needs an x scale of 20.
        // That works because the columns of this slice are alike.
        s.Image("windows/tip_bubble_middle", middle, "Text tip bubble, stretchable middle: 20 px = 10 design px wide (center_width 10); scale x by width/10.", "");
        s.Image("windows/tip_bubble_right", right, "Text tip bubble, right cap (64 px = 32 design wide).",
            "pivot at the LEFT edge, vertical centre: put that point at the middle piece's right edge");
        var tip0 = TextPicture(TextTip0, 40, Palette.Ink);
        // Bitmap width counts real pixels, so dividing by Gfx.Scale gives picture units and by 2
        // design px. TextPicture makes its width even, so the integer division loses nothing. It
        // must run before the next line, which quotes the result.
        TextTip0DesignWidth = tip0.Width / (2 * Gfx.Scale);
        s.Image("windows/text_tip_0", tip0, $"Picture of text id 0: \"{TextTip0}\". widths[0] = {TextTip0DesignWidth} design px.", "");

        s.Image("windows/level_tip_panel", LevelTipPanel(), "Level tip panel (slides in before each board).",
            "label_tip_level at design (0, -60), tiplevelnum digits at (0, -10); label_tip_target at (0, +45), mainnum2 digits at (0, +80)");
        s.Image("windows/label_tip_level", PagePainter.Label("LEVEL", 40, new SKColor(0xFF, 0xE8, 0x7A), new SKColor(0x5A, 0x2A, 0x9A)), "Word LEVEL of the level tip.", "");
        s.Image("windows/label_tip_target", PagePainter.Label("TARGET", 34, SKColors.White, new SKColor(0x5A, 0x2A, 0x9A)), "Word TARGET of the level tip.", "");
        s.Image("windows/select_tip_plate", SelectTipPlate(), "Plate of the selection tip: a piece count on the left (num3 + the piece icon) and the points on the right.",
            "count digits at design (-62, 0), score digits at (+40, 0) from the centre");
        s.Image("windows/bonus_label", PagePainter.Label("BONUS", 40, Palette.GoldLight, Palette.GoldDeep), "Word BONUS over the end-of-level bonus figure.", "");

        // At 200 picture px to a world unit, steps of 0.66 are 132 px. Five 100 px pieces then
        // span 4 x 132 + 100 = 628 px, inside the plate's 730 px face.
        s.Image("windows/colorpan_panel", ColourPanel(), "Colour choice panel plate: room for five colours 0.66 world units apart.", "");
        s.Image("windows/colorpan_arrow", ColourArrow(), "Colour panel arrow, drawn pointing DOWN towards the piece.", "");
        s.Image("windows/colorpan_close", PagePainter.DiscButton(80, Palette.RedTop, Palette.RedBottom, Icons.Cross(), 1.2f), "Colour panel close button.", "");

        s.Image("popup/panel", PopupPanel(), "Popup window panel (rows are stacked from its top: title band 42 design px high).",
            "the first row's centre sits 21 design px below the panel top");
        // The empty label makes Pill skip its text step; the words of popup buttons are separate
        // pictures laid over this body.
        s.Image("popup/button", Pill(440, 68, Palette.GreenTop, Palette.GreenBottom, "", 0), "Centre button body of popup rows (label drawn over it).", "");
        s.Image("popup/button_bottom", Pill(320, 76, Palette.GreyTop, Palette.GreyBottom, "", 0), "Bottom button body of popup rows.", "");
        s.Image("popup/image_frame", ImageFrame(), "Frame around the downloaded picture of the image row (80 design px high).", "");
        // The rim is a darkened form of the popup's header colour, so the white title stands out
        // from the band it lies on. Messages on the cream part use plain ink without a rim.
        s.Image("popup/title_rating", TextPicture("Rate Quillex", 40, SKColors.White, Palette.Darken(Palette.HeaderPopup, 0.45f)), "Popup title, title_id 0: the rating title (also on the thanks popup).", "");
        s.Image("popup/title_recommend", TextPicture("You may also like", 40, SKColors.White, Palette.Darken(Palette.HeaderPopup, 0.45f)), "Popup title, title_id 2 (and 1): the recommendation title.", "");
        s.Image("popup/msg_rating", TextPicture("Do you enjoy playing Quillex?", 32, Palette.Ink), "Popup message, title_id 0: the rating question.", "");
        s.Image("popup/msg_thanks", TextPicture("Thank you for your support!", 32, Palette.Ink), "Popup message, title_id 1: thanks.", "");
        s.Image("popup/btn_like", TextPicture("I like it!", 34, SKColors.White, new SKColor(0x1E, 0x6E, 0x26)), "Popup button label, title_id 0: like.", "");
        s.Image("popup/btn_dislike", TextPicture("Not really", 34, SKColors.White, new SKColor(0x1E, 0x6E, 0x26)), "Popup button label, title_id 1: dislike.", "");
        s.Image("popup/btn_close", TextPicture("Close", 34, SKColors.White, new SKColor(0x4A, 0x44, 0x60)), "Popup button label, title_id 2: close (bottom button).", "");
        s.Image("popup/btn_view", TextPicture("View", 34, SKColors.White, new SKColor(0x1E, 0x6E, 0x26)), "Popup button label, title_id 3: view the recommended app.", "");
    }

    private static SKBitmap Dimmer()
    {
        var bmp = Gfx.NewBitmap(960, 1600);
        // Alpha 153 is 60 % of 255. Erase sets every pixel directly, so no canvas is needed.
        bmp.Erase(new SKColor(0, 0, 0, 153));
        return bmp;
    }

    private static SKBitmap Toast()
    {
        // Wide enough for the longer messages in the run-time font (its letters leave room for their outlines).
        var bmp = Gfx.NewBitmap(680, 100);
        using var c = Gfx.Canvas(bmp);
        // The plate is 82 px high and its corner radius is 41, exactly half, which gives fully
        // round ends. The margin is larger below (12 px against 6) to hold the shadow.
        var r = new SKRect(8, 6, 672, 88);
        using var p = Gfx.RoundRect(r, 41);
        Gfx.DropShadow(c, p, 0, 4, 3, new SKColor(0, 0, 0, 110));
        using (var f = Gfx.Fill(new SKColor(0x1E, 0x14, 0x36, 225))) c.DrawPath(p, f);
        using (var rim = Gfx.Stroke(new SKColor(255, 255, 255, 90), 2)) c.DrawPath(p, rim);
        return bmp;
    }

    /// <summary>A cream window panel with a coloured header ribbon carrying the title.</summary>
    public static SKBitmap Panel(int w, int h, SKColor header, string title, Action<SKCanvas>? body)
    {
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The plate starts at y 56 so that the ribbon can rise above its top edge, and the 28 px
        // left below hold the shadow.
        var r = new SKRect(24, 56, w - 24, h - 28);
        using var path = Gfx.RoundRect(r, 48);
        Gfx.DropShadow(c, path, 0, 12, 10, new SKColor(10, 0, 30, 130));
        using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(path, edge);
        // The inset is 6 px on three sides and 10 px at the bottom, so the darker rim looks
        // thicker below, like the edge of a raised plate.
        var inner = new SKRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 10);
        using var innerPath = Gfx.RoundRect(inner, 42);
        using (var f = Gfx.Fill(Palette.Cream))
        {
            f.Shader = Gfx.Vertical(inner.Top, inner.Bottom, SKColors.White, Palette.Cream, Palette.CreamShade);
            c.DrawPath(innerPath, f);
        }
        // Inner well where the content sits.
        var well = new SKRect(inner.Left + 26, inner.Top + 86, inner.Right - 26, inner.Bottom - 26);
        using (var wp = Gfx.Fill(new SKColor(0xF3, 0xE6, 0xD0)))
        {
            // On an 800 x 600 panel the well runs from (56, 148) to (744, 536). Its top lies 26 px
            // below the ribbon's lower edge at 122, so the ribbon does not cover content placed in
            // the well.
            c.DrawRoundRect(well, 30, 30, wp);
            using var ws = Gfx.Stroke(new SKColor(0xE0, 0xCC, 0xAA), 2);
            c.DrawRoundRect(well, 30, 30, ws);
        }
        // Header ribbon, slightly wider than the panel.
        var ribbon = new SKRect(r.Left + 40, 14, r.Right - 40, 122);
        // On an 800 px panel the rectangle passed here runs from x 64 to 736 and from y 14 to 122,
        // across the plate's top edge at 56. It is drawn after the plate so that it lies over it.
        BannerPainter.Ribbon(c, ribbon, Palette.Lighten(header, 0.15f), Palette.Darken(header, 0.15f), title, 60);
        // The body draws last, over everything else, in coordinates of the whole picture and not
        // of the well. Nothing clips it, so its content has to be placed to fit. A null body
        // leaves the well empty.
        body?.Invoke(c);
        return bmp;
    }

    /// <summary>
    /// Draws one line centred on the point. It neither wraps nor shrinks, so the caller has to pick
    /// a size that fits the well and split longer sentences itself.
    /// </summary>
    public static void BodyText(SKCanvas c, float cx, float cy, string text, float size)
    {
        using var p = Gfx.TextPath(text, size, cx, cy);
        using var f = Gfx.Fill(Palette.InkSoft);
        c.DrawPath(p, f);
    }

    /// <summary>Where the game-over headings stand, in picture pixels; the values go under them.</summary>
    public const int GameOverHeadingsY = 262, GameOverColumnStep = 240;

    private static void GameOverBody(SKCanvas c)
    {
        BodyText(c, 400, 190, "Target not reached", 40);
        // The columns stand at x 160, 400 and 640. The 400 is the middle of an 800 px panel, so a
        // different panel width needs new numbers here and in the other bodies.
        BodyText(c, 400 - GameOverColumnStep, GameOverHeadingsY, "SCORE", 28);
        BodyText(c, 400, GameOverHeadingsY, "TARGET", 28);
        BodyText(c, 400 + GameOverColumnStep, GameOverHeadingsY, "LEVEL", 28);
    }

    private static void SettingsBody(SKCanvas c)
    {
        // The words sit left of the panel's middle at 400 and leave the right side to the toggles,
        // which the window places at x 590.
        BodyText(c, 250, 220, "MUSIC", 50);
        BodyText(c, 250, 410, "SOUND", 50);
    }

    /// <summary>A light text box, sunk a little into the well, with a pencil where the name ends.</summary>
    private static SKBitmap NameBox()
    {
        const int w = 600, h = 84;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The 3 px inset keeps the 4 px rim inside the picture: half of it, 2 px, falls outside
        // this rectangle.
        var r = new SKRect(3, 3, w - 3, h - 3);
        using (var f = Gfx.Fill(SKColors.White))
        {
            // The darkest tone is at the top, as if the upper edge cast a shade into the box; this
            // is what makes it look sunk.
            f.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0xF1, 0xEB, 0xF4), SKColors.White, new SKColor(0xFD, 0xFB, 0xFF));
            c.DrawRoundRect(r, 22, 22, f);
        }
        using (var rim = Gfx.Stroke(new SKColor(0xC9, 0xB3, 0xDA), 4)) c.DrawRoundRect(r, 22, 22, rim);
        // The pencil, tilted, its point down to the left.
        c.Save();
        // The pencil is drawn along its own x axis, from the point at -28 to the blunt end at 26.
        // After the turn by -45 degrees the point lands 20 px left of and 20 px below this origin.
        c.Translate(w - 44, h / 2f);
        c.RotateDegrees(-45);
        using (var body = Gfx.Fill(new SKColor(0xF2, 0xB2, 0x3A))) c.DrawRect(new SKRect(-14, -7, 18, 7), body);
        using (var end = Gfx.Fill(new SKColor(0xE5, 0x6B, 0x8C))) c.DrawRect(new SKRect(18, -7, 26, 7), end);
        using (var wood = Gfx.Fill(new SKColor(0xF6, 0xD9, 0xA8)))
        using (var tip = Triangle(-14, 7, -28))
            c.DrawPath(tip, wood);
        // The wood narrows from half height 7 at x -14 to nothing at -28, so at x -23 it measures
        // 2.5. The lead starts there with the same 2.5 and covers the wood's tip exactly; move one
        // triangle and the other must follow.
        using (var lead = Gfx.Fill(new SKColor(0x4A, 0x29, 0x63)))
        using (var point = Triangle(-23, 2.5f, -28))
            c.DrawPath(point, lead);
        c.Restore();
        return bmp;
    }

    /// <summary>A triangle with its base across x = <paramref name="baseX"/> (half height <paramref name="half"/>) and its point at <paramref name="pointX"/>.</summary>
    private static SKPath Triangle(float baseX, float half, float pointX)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(baseX, -half);
        p.LineTo(pointX, 0);
        p.LineTo(baseX, half);
        p.Close();
        // The path outlives the builder and belongs to the caller, which disposes it.
        return p.Detach();
    }

    private static void ShopBody(SKCanvas c)
    {
        // The gems are painted from left to right, with the larger one in the middle, so where
        // they meet the later one lies on top.
        Icons.Gem(c, 330, 250, 1.7f);
        Icons.Gem(c, 400, 220, 2.1f);
        Icons.Gem(c, 470, 250, 1.7f);
        // The reward is part of the picture. If the number of gems changes, this figure, the
        // sentence below and the description in Paint have to change together.
        using var plus = Gfx.TextPath("+5", 64, 400, 330);
        Gfx.StyledText(c, plus, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 8, new SKColor(0, 0, 0, 0), 0, 3, 2, false);
        BodyText(c, 400, 400, "Try an app we like", 36);
        BodyText(c, 400, 446, "and get 5 free gems!", 36);
    }

    /// <summary>
    /// Picture y 386 is 28 design px below the centre of the 660 px panel, between the row of gems
    /// at -35 and the OK button at +88.
    /// </summary>
    private static void SignInBody(SKCanvas c) => BodyText(c, 400, 386, "Come back tomorrow for more!", 34);

    private static SKBitmap SignInGem()
    {
        var bmp = Gfx.NewBitmap(160, 144);
        using var c = Gfx.Canvas(bmp);
        Icons.Gem(c, 80, 72, 2.4f);
        return bmp;
    }

    /// <param name="sizeLike">Another label the size must suit too, so buttons shown together letter alike.</param>
    public static SKBitmap Pill(int w, int h, SKColor top, SKColor bottom, string label, int icon, string? sizeLike = null)
    {
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        float shadow = h * 0.06f;
        // For a 440 x 140 button the shadow takes 8.4 px, so the body is 428 wide and 121.6 high.
        // The corner radius below is half that height, which makes the ends round.
        var r = new SKRect(6, 4, w - 6, h - shadow - 6);
        Gfx.GlossyBody(c, r, r.Height / 2, top, bottom, shadow, Math.Max(2.5f, h * 0.03f));
        if (label.Length > 0)
        {
            float size = h * 0.4f;
            using var text = Gfx.TextPath(label, size, r.MidX, r.MidY - h * 0.02f, 0, 1);
            // Keeps the label off the round ends: 428 - 0.7 x 121.6 leaves about 343 px for a 440
            // x 140 button.
            float maxW = r.Width - r.Height * 0.7f;
            float widest = text.TightBounds.Width;
            if (sizeLike != null)
            {
                // The other label is measured at the same size but not drawn. Two buttons that
                // name each other's label get the same widest value and so the same shrink factor.
                using var other = Gfx.TextPath(sizeLike, size, r.MidX, r.MidY - h * 0.02f, 0, 1);
                widest = Math.Max(widest, other.TightBounds.Width);
            }
            if (widest > maxW)
            {
                // Text is shrunk to fit and not enlarged. With 343 px allowed and a widest label
                // of 400 the factor is about 0.86, applied to width and height alike round the
                // body's centre.
                float k = maxW / widest;
                text.Transform(SKMatrix.CreateScale(k, k, r.MidX, r.MidY));
            }
            // The outline width comes from the size before shrinking, so a shrunken label keeps
            // the full outline, 7.8 px on a 140 px button.
            Gfx.StyledText(c, text, SKColors.White, Palette.Lerp(SKColors.White, top, 0.15f), Palette.Darken(bottom, 0.4f), size * 0.14f,
                new SKColor(0, 0, 0, 0), 0, 3, 2, false);
        }
        return bmp;
    }

    /// <summary>A toggle button; switched off its body turns grey and its icon fades, so off reads at a glance.</summary>
    private static SKBitmap Toggle(SKPath icon, bool off = false)
    {
        const int size = 160;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        var r = new SKRect(10, 8, size - 10, size - 20);
        Gfx.GlossyBody(c, r, 34, off ? Palette.GreyTop : Palette.BlueTop, off ? Palette.GreyBottom : Palette.BlueBottom, 8, 4);
        c.Save();
        // The icon is drawn round its own origin, so the origin is moved to the body's middle, 2
        // px up, before the enlargement.
        c.Translate(r.MidX, r.MidY - 2);
        c.Scale(1.15f);
        if (off)
        {
            // The off state uses a flat translucent fill in place of the raised white shape, so
            // the grey body shows through and the icon looks dimmed.
            using var f = Gfx.Fill(new SKColor(0xEE, 0xEC, 0xF4, 150));
            c.DrawPath(icon, f);
        }
        else Icons.WhiteShape(c, icon, Palette.BlueBottom);
        c.Restore();
        // Toggle owns the icon from the moment it is passed in; the caller must not use the path
        // again.
        icon.Dispose();
        return bmp;
    }

    private static SKBitmap CheckMark()
    {
        const int size = 96;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        using var check = Icons.Check();
        // With its white rim the mark is 88 px wide: it stays whole inside the 96 px canvas.
        check.Transform(SKMatrix.CreateTranslation(48, 46));
        using (var outer = Gfx.Stroke(SKColors.White, 12))
        {
            Gfx.DropShadow(c, check, 0, 4, 2, new SKColor(0, 0, 0, 100));
            // The white stroke is 12 px wide and centred on the outline. The green fill that
            // follows covers its inner half, which leaves a 6 px white rim.
            c.DrawPath(check, outer);
        }
        using (var f = Gfx.Fill(Palette.GreenBottom))
        {
            f.Shader = Gfx.Vertical(20, 76, Palette.GreenTop, Palette.GreenBottom);
            // Must come after the white stroke, which would otherwise cover the edges of the green
            // shape.
            c.DrawPath(check, f);
        }
        return bmp;
    }

    private static (SKBitmap Left, SKBitmap Middle, SKBitmap Right) Bubble()
    {
        // One full bubble is drawn and cut into three, so the pieces join without seams.
        const int capW = 64, midW = 20, h = 128;
        // The full picture is 64 + 20 + 64 = 148 px wide. It serves only as the source for the
        // three cuts and is disposed on return.
        using var whole = Gfx.NewBitmap(capW * 2 + midW, h);
        // The canvas is closed at the end of this block, so the drawing is complete before Cut
        // reads the bitmap.
        using (var c = Gfx.Canvas(whole))
        {
            // The body is 100 px high with a radius of 50, so its top and bottom edges are
            // straight from x 56 to 92. The middle slice, x 64 to 84, lies wholly inside that
            // stretch and can be widened without bending the outline.
            var r = new SKRect(6, 8, capW * 2 + midW - 6, h - 20);
            // A bubble drawn wider than the canvas keeps the middle column straight.
            using var p = Gfx.RoundRect(r, r.Height / 2);
            Gfx.DropShadow(c, p, 0, 6, 4, new SKColor(10, 0, 30, 120));
            using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(p, edge);
            var inner = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 6);
            using var f = Gfx.Fill(Palette.Cream);
            f.Shader = Gfx.Vertical(inner.Top, inner.Bottom, SKColors.White, Palette.Cream, Palette.CreamShade);
            c.DrawRoundRect(inner, inner.Height / 2, inner.Height / 2, f);
        }
        // Each slice starts where the last one ends, so no column is lost or repeated. Cut draws
        // into new bitmaps, which stay valid after the whole one is disposed.
        return (Cut(whole, 0, capW), Cut(whole, capW, midW), Cut(whole, capW + midW, capW));
    }

    private static SKBitmap Cut(SKBitmap src, int x, int w)
    {
        // Here x and w are picture units while the source bitmap is measured in real pixels, so
        // its height is divided by the scale to get a size NewBitmap accepts.
        int k = Gfx.Scale, h = src.Height / k;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The source rectangle is in real pixels and the target in picture units. With a scale of
        // 2 the middle slice reads pixel columns 128 to 168 and fills a picture 20 units wide, so
        // it is copied at its own size.
        c.DrawBitmap(src, new SKRect(x * k, 0, (x + w) * k, src.Height), new SKRect(0, 0, w, h), SKSamplingOptions.Default, null);
        return bmp;
    }

    /// <summary>A word or sentence picture sized to its ink, optionally with a rim colour.</summary>
    public static SKBitmap TextPicture(string text, float size, SKColor face, SKColor? rim = null)
    {
        // Laid out once at the origin just to measure the ink; the path that is drawn is built
        // again below, once the picture's middle is known.
        using var probe = Gfx.TextPath(text, size, 0, 0);
        var b = probe.TightBounds;
        // A rim needs room outside the letters: at size 40 the padding is 12 + 4 = 16 px a side,
        // against 6 px for plain text.
        int pad = rim.HasValue ? (int)(size * 0.3f) + 4 : 6;
        int w = (int)Math.Ceiling(b.Width) + pad * 2;
        int h = (int)Math.Ceiling(b.Height) + pad * 2;
        // Rounds odd sizes up to even ones, so the middle falls on a whole unit and the size in
        // design px is a whole number. An ink width of 305.2 gives 306 + 12 = 318, which stays;
        // 319 would become 320.
        w += w % 2; h += h % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // With a rim the text is raised by 3 % of its size, 1.2 px at size 40, which leaves
        // slightly more room below it.
        using var path = Gfx.TextPath(text, size, w / 2f, h / 2f - (rim.HasValue ? size * 0.03f : 0));
        if (rim.HasValue)
        {
            Gfx.StyledText(c, path, face, Palette.Lerp(face, new SKColor(0xFF, 0xEE, 0xD8), 0.5f), rim.Value, size * 0.18f,
                new SKColor(0, 0, 0, 0), 0, size * 0.07f, size * 0.06f, false);
        }
        else
        {
            using var f = Gfx.Fill(face);
            c.DrawPath(path, f);
        }
        return bmp;
    }

    private static SKBitmap LevelTipPanel()
    {
        const int w = 720, h = 440;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The wider margin below, 30 px against 20, gives the shadow room, as it falls 10 px down.
        var r = new SKRect(20, 20, w - 20, h - 30);
        using var p = Gfx.RoundRect(r, 56);
        Gfx.DropShadow(c, p, 0, 10, 8, new SKColor(10, 0, 30, 130));
        using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(p, edge);
        var inner = new SKRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 10);
        using (var f = Gfx.Fill(Palette.Cream))
        {
            f.Shader = Gfx.Vertical(inner.Top, inner.Bottom, SKColors.White, Palette.Cream, Palette.CreamShade);
            c.DrawRoundRect(inner, 50, 50, f);
        }
        // Purple band behind the level number.
        var band = new SKRect(inner.Left + 30, inner.Top + 26, inner.Right - 30, inner.Top + 206);
        using (var bp = Gfx.Fill(Palette.PurpleBottom))
        {
            // The band runs from y 52 to 232. By the placement note the word LEVEL (y 100) and its
            // digits (y 200) lie on it, while TARGET (y 310) and its digits (y 380) lie on the
            // cream below.
            bp.Shader = Gfx.Vertical(band.Top, band.Bottom, new SKColor(0x9A, 0x6A, 0xF0), new SKColor(0x5E, 0x30, 0xB8));
            c.DrawRoundRect(band, 36, 36, bp);
        }
        // Drawn after the band so the sparkles lie on it, near its upper left and lower right
        // corners.
        PiecePainter.DrawSparkle(c, band.Left + 40, band.Top + 36, 14);
        PiecePainter.DrawSparkle(c, band.Right - 44, band.Bottom - 40, 11);
        return bmp;
    }

    private static SKBitmap SelectTipPlate()
    {
        const int w = 300, h = 100;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        var r = new SKRect(6, 6, w - 6, h - 12);
        // A radius of half the height gives the plate fully round ends.
        using var p = Gfx.RoundRect(r, r.Height / 2);
        Gfx.DropShadow(c, p, 0, 4, 3, new SKColor(0, 0, 0, 110));
        using (var f = Gfx.Fill(new SKColor(0x1E, 0x12, 0x40, 215))) c.DrawPath(p, f);
        using (var rim = Gfx.Stroke(Palette.Gold, 3))
        {
            rim.Shader = Gfx.Vertical(r.Top, r.Bottom, Palette.GoldLight, Palette.GoldDark);
            c.DrawPath(p, rim);
        }
        // Three small fanned pieces after the count (the plate serves groups of every colour), a
        // divider before the points.
        int[] colours = { 4, 0, 3 };
        float[] angles = { -16f, 0f, 16f };
        float[] dx = { -9f, 0f, 9f };
        for (int i = 0; i < 3; i++)
        {
            // Saved and restored for each piece, or the move, turn and scale of one would carry
            // over to the next.
            c.Save();
            // The middle piece is raised 2 px and the outer two lowered 1 px, so the three follow
            // an arc like a hand of cards.
            c.Translate(112 + dx[i], r.MidY + (i == 1 ? -2f : 1f));
            c.RotateDegrees(angles[i]);
            // Scaling comes after the move and the turn, so the offsets stay in plate pixels and
            // each piece turns about its own centre. The 100 px body comes out 24 px wide.
            c.Scale(0.24f);
            PiecePainter.DrawPiece(c, colours[i]);
            c.Restore();
        }
        // The divider at x 146 is clear of the rightmost piece, which ends near 136, and separates
        // the count on the left from the score centred at x 230.
        using (var div = Gfx.Stroke(new SKColor(255, 255, 255, 80), 2)) c.DrawLine(146, r.Top + 16, 146, r.Bottom - 16, div);
        return bmp;
    }

    private static SKBitmap ColourPanel()
    {
        const int w = 760, h = 168;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        var r = new SKRect(10, 10, w - 10, h - 20);
        using var p = Gfx.RoundRect(r, 52);
        Gfx.DropShadow(c, p, 0, 6, 5, new SKColor(10, 0, 30, 130));
        using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(p, edge);
        // The face is inset by 5 px, and by 8 px at the bottom, so the rim shows thicker below.
        using (var f = Gfx.Fill(Palette.Cream))
        {
            var inner = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 8);
            // Ends in CreamShade, the colour ColourArrow is filled with, so the panel's lower edge
            // and the arrow match.
            f.Shader = Gfx.Vertical(inner.Top, inner.Bottom, SKColors.White, Palette.CreamShade);
            c.DrawRoundRect(inner, 48, 48, f);
        }
        return bmp;
    }

    private static SKBitmap ColourArrow()
    {
        const int w = 72, h = 52;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        using var triBuilder = new SKPathBuilder();
        // The outer triangle, tip at y 44, forms the rim; the 8 px under it are left for the
        // shadow.
        triBuilder.MoveTo(6, 6); triBuilder.LineTo(w - 6, 6); triBuilder.LineTo(w / 2f, h - 8); triBuilder.Close();
        using var tri = triBuilder.Detach();
        using var rt = Gfx.Rounded(tri, 6);
        Gfx.DropShadow(c, rt, 0, 3, 2, new SKColor(10, 0, 30, 120));
        using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(rt, edge);
        using var innerBuilder = new SKPathBuilder();
        // Shares its top edge, y 6, with the outer triangle and is narrower and shorter elsewhere.
        // The rim therefore shows along the two slanted sides and not across the flat top.
        innerBuilder.MoveTo(12, 6); innerBuilder.LineTo(w - 12, 6); innerBuilder.LineTo(w / 2f, h - 15); innerBuilder.Close();
        using var inner = innerBuilder.Detach();
        using var ri = Gfx.Rounded(inner, 4);
        using (var f = Gfx.Fill(Palette.CreamShade)) c.DrawPath(ri, f);
        return bmp;
    }

    private static SKBitmap PopupPanel()
    {
        const int w = 760, h = 480;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // All the insets below build on this rectangle: the face starts 5 px inside it, and the
        // title band is measured from its top.
        var r = new SKRect(16, 8, w - 16, h - 24);
        using var p = Gfx.RoundRect(r, 40);
        Gfx.DropShadow(c, p, 0, 10, 8, new SKColor(10, 0, 30, 130));
        using (var edge = Gfx.Fill(Palette.CreamRim)) c.DrawPath(p, edge);
        var inner = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 8);
        using var ip = Gfx.RoundRect(inner, 35);
        using (var f = Gfx.Fill(Palette.Cream))
        {
            f.Shader = Gfx.Vertical(inner.Top, inner.Bottom, SKColors.White, Palette.Cream, Palette.CreamShade);
            c.DrawPath(ip, f);
        }
        c.Save();
        // The band is a plain rectangle; the clip trims its upper corners to the rounded face so
        // the rim stays visible round them.
        c.ClipPath(ip, SKClipOperation.Intersect, true);
        using (var band = Gfx.Fill(Palette.HeaderPopup))
        {
            band.Shader = Gfx.Vertical(inner.Top, inner.Top + 84, Palette.Lighten(Palette.HeaderPopup, 0.2f), Palette.Darken(Palette.HeaderPopup, 0.1f));
            // The band ends 84 px below the plate's top, the 42 design px named in the note. The
            // first row's centre at 21 design px is thus the middle of the band.
            c.DrawRect(new SKRect(inner.Left, inner.Top, inner.Right, r.Top + 84), band);
        }
        c.Restore();
        return bmp;
    }

    private static SKBitmap ImageFrame()
    {
        const int size = 176;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // The frame's line is centred on a rectangle of 160 x 156 px and is 7 px wide, so the
        // opening inside it measures 153 x 149 px.
        var r = new SKRect(8, 6, size - 8, size - 14);
        using var p = Gfx.RoundRect(r, 30);
        Gfx.DropShadow(c, p, 0, 4, 3, new SKColor(0, 0, 0, 90));
        using (var rim = Gfx.Stroke(Palette.Gold, 7))
        {
            rim.Shader = Gfx.Vertical(r.Top, r.Bottom, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            // Just the outline is stroked in gold and the middle gets no face, because the
            // downloaded picture has to be seen there.
            c.DrawPath(p, rim);
        }
        return bmp;
    }
}
