using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the board page: the page with its background, board panel, plates and labels,
/// the five number displays, the pause, shop and refresh buttons and the two drag tools, and the
/// templates the page creates from (pieces, pop effects, the new-record badge). Windows, tips and
/// the kit's effects come from their owners' scene data. Positions are design pixels (480x800,
/// y down); the board itself follows <see cref="GameConfig.yOff"/>, read when a page is built.
/// </summary>
public static class BoardTemplates
{
    // The top of the page, from the top edge down: level and target plates beside the pause
    // button, the score plate under them, then the row of best and gems plates with the gap
    // between them kept free for the selection readout, which stands at a fixed place
    // (GameConfig.TipX, TipY = design 226, 200; 150x50 px), so nothing it covers is hidden.
    public const float ScorePlateX = 240, ScorePlateY = 141;
    public const float ScoreLabelY = 93;
    // Level and target stand low enough that their words end 6 px or more below the window's top.
    public const float LevelX = 80, LevelY = 58;
    public const float TargetX = 400, TargetY = 58;
    public const float BestX = 80, BestY = 234;
    public const float GemsX = 400, GemsY = 234;
    public const float PauseX = 240, PauseY = 41;

    /// <summary>The score plate and its digits are drawn smaller than their artwork to fit above the readout.</summary>
    public const float ScoreScale = 0.85f;

    /// <summary>Digit pitch of the score at that size (world units): the digits' outlines just touch.</summary>
    public const float ScorePitch = 0.37f;

    /// <summary>The four small plates, drawn smaller so the best plate ends clear of the readout.</summary>
    public const float SmallPlateScale = 0.9f;

    /// <summary>Digits on the small plates: five of them (targets from level 7 on) stay inside the plate.</summary>
    public const float SmallDigitScale = 0.8f;

    /// <summary>How far a plate's word stands above the plate's centre: above its rim, not on it.</summary>
    public const float LabelRise = 38;

    /// <summary>The gem plate's icon on its left, the count right of the middle (room for two digits).</summary>
    public const float GemIconX = GemsX - 44, GemDigitsX = GemsX + 2;

    // The prop buttons sit in the strip between the plates and the board's top row (design y 322).
    public const float RefreshX = 170, HammerX = 240, ColorPanX = 310, PropsY = 291;

    // The shop button is the gem plate's "more gems" badge, on the plate's right end. In the prop
    // row, at the right edge, it stood just outside the top corner of every window's panel,
    // where the other windows have their close button, and read as part of the window.
    public const float ShopX = 452, ShopY = GemsY;
    public const float ShopScale = 0.62f;

    /// <summary>Prop buttons are drawn smaller than their artwork so they fit that strip.</summary>
    public const float PropScale = 0.7f;

    /// <summary>Touch area of a piece: the whole cell, so presses between pictures still land.</summary>
    public const float PieceTouch = 0.53f;

    public static readonly Template MainPage_link = new("MainPage", Build);

    public static readonly Template[] PieceColours = BuildPieceColours();

    public static readonly Template Candy_link = new("Candy", BuildCandy);

    /// <summary>A selected piece's share of the group's outline (see <see cref="SelectOutline"/>).</summary>
    public static readonly Template Select_link = SelectOutline.Link;

    public static readonly Template FireBomb_link = new("FireBomb", scene =>
        Looping(scene, "FireBomb", "images/pieces/bomb_fuse_", 4, 1f / 12f, "Effect", 1));

    public static readonly Template Direct_link = new("Direct", scene =>
        Looping(scene, "Direct", "images/pieces/bomb_arrow_", 4, 0.1f, "Effect", 1));

    public static readonly Template AreaMark_link = new("AreaMark", scene =>
        Looping(scene, "AreaMark", "images/pieces/bomb_area_", 4, 0.1f, "Effect", 1));

    /// <summary>
    /// Where the new-record badge bursts: over the lower board, clear of the level-passed badge
    /// (which drops in at the design centre), the praise banners and the bonus figure, any of
    /// which can be on screen at the same moment, and of the prop buttons.
    /// </summary>
    public const float RecordX = 240, RecordY = 690;

    public static readonly Template Record_link = new("NewRecord", scene =>
    {
        var obj = new GameObject(scene, "NewRecord");
        obj.transform.localPosition = Local(RecordX, RecordY);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture("images/banners/new_record");
        sr.sortingLayerName = "txttip";
        return obj;
    });

    /// <summary>Design point to a position local to the page (the page's origin is the design centre).</summary>
    public static Vector3 Local(float x, float y) => new((x - 240f) / 100f, (400f - y) / 100f, 0f);

    private static GameObject Build(Scene scene)
    {
        var root = new GameObject(scene, "MainPage");
        var page = root.AddComponent<MainPage>();
        var t = root.transform;

        Picture(scene, t, "Background", "images/pages/background", 240, 400, "Background", 0);
        // The panel stands on the design area's bottom edge (the board ends 2.5 px above it) and
        // spans the whole width, reaching a little above the board; its picture draws the rim inside.
        var panelPicture = scene.Resources.LoadPicture("images/board/panel");
        float panelHalf = panelPicture != null ? panelPicture.WorldHeight * 50f : 245f;
        Picture(scene, t, "BoardPanel", "images/board/panel", 240, 800f - panelHalf, "GroundLayer", 0);

        Picture(scene, t, "ScoreLabel", "images/board/label_score", 240, ScoreLabelY, "UI", 0);
        Picture(scene, t, "ScorePlate", "images/board/plate_score", ScorePlateX, ScorePlateY, "UI", 0, ScoreScale);
        SmallPlate(scene, t, "Level", "images/board/label_level", LevelX, LevelY);
        SmallPlate(scene, t, "Target", "images/board/label_target", TargetX, TargetY);
        SmallPlate(scene, t, "Best", "images/board/label_best", BestX, BestY);
        SmallPlate(scene, t, "Gem", null, GemsX, GemsY);
        Picture(scene, t, "GemIcon", "images/board/icon_gem", GemIconX, GemsY, "UI", 1, SmallPlateScale);

        float small = FxDigits.PitchOf(FxDigits.MainNum2) * SmallDigitScale;
        page.LevelScript = Display(scene, t, "LevelScript", LevelX, LevelY + 2, FxDigits.MainNum2, 3, FxDigits.EffectKind.Counting, small, SmallDigitScale);
        page.TargetScoreScript = Display(scene, t, "TargetScoreScript", TargetX, TargetY + 2, FxDigits.MainNum2, 7, FxDigits.EffectKind.Counting, small, SmallDigitScale);
        page.CurrentScoreScript = Display(scene, t, "CurrentScoreScript", ScorePlateX, ScorePlateY, FxDigits.MainNum, 7, FxDigits.EffectKind.Counting, ScorePitch, ScoreScale);
        page.HighScoreScript = Display(scene, t, "HighScoreScript", BestX, BestY + 2, FxDigits.MainNum2, 7, FxDigits.EffectKind.Counting, small, SmallDigitScale);
        // The gem count is shown as an absolute value with a pulse (the props pass no table).
        page.GemNum = Display(scene, t, "GemNum", GemDigitsX, GemsY + 2, FxDigits.MainNum2, 4, FxDigits.EffectKind.Pulsing, small, SmallDigitScale);

        page.PauseButtom = Button(scene, t, "PauseButtom", "images/board/btn_pause", PauseX, PauseY);
        page.FrushButtom = Button(scene, t, "FrushButtom", "images/board/btn_refresh", RefreshX, PropsY, PropScale);
        page.ShopButtom = Button(scene, t, "ShopButtom", "images/board/btn_shop", ShopX, ShopY, ShopScale);
        Tool(scene, t, page, "Humber", "images/board/btn_hammer", "images/board/drag_hammer", "images/board/drag_hammer_strike", HammerX);
        Tool(scene, t, page, "ColorPan", "images/board/btn_colorpan", "images/board/drag_colorpan", null, ColorPanX);

        page.Candy_link = Candy_link;
        page.record_link = Record_link;
        BoardLinks.Apply(page);
        return root;
    }

    // ---- pieces ----

    private static Template[] BuildPieceColours()
    {
        var set = new Template[6];
        for (int i = 0; i < set.Length; i++)
        {
            string path = "images/pieces/piece_" + i, name = "piece_" + i;
            set[i] = new Template(name, scene =>
            {
                var obj = new GameObject(scene, name);
                var sr = obj.AddComponent<SpriteRenderer>();
                sr.sprite = scene.Resources.LoadPicture(path);
                sr.sortingLayerName = "Candy";
                return obj;
            });
        }
        return set;
    }

    private static GameObject BuildCandy(Scene scene)
    {
        var obj = new GameObject(scene, "Candy");
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = new Vector2(PieceTouch, PieceTouch);
        var c = obj.AddComponent<Candy>();
        c.bgs = PieceColours;
        c.SelectLink = Select_link;
        c.FireBomb = FireBomb_link;
        c.Direct_link = Direct_link;
        c.AreaMark_link = AreaMark_link;
        return obj;
    }

    private static GameObject Looping(Scene scene, string name, string prefix, int count, float frameTime, string layer, int order)
    {
        var obj = new GameObject(scene, name);
        var sr = obj.AddComponent<SpriteRenderer>();
        var frames = new Picture?[count];
        for (int k = 0; k < count; k++) frames[k] = scene.Resources.LoadPicture(prefix + k);
        sr.sprite = frames[0];
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        var loop = obj.AddComponent<BoardFrameLoop>();
        loop.Frames = frames;
        loop.FrameTime = frameTime;
        return obj;
    }

    // ---- page parts ----

    private static void Picture(Scene scene, Transform parent, string name, string path, float x, float y, string layer, int order,
        float scale = 1f)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Local(x, y);
        if (scale != 1f) obj.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
    }

    /// <summary>A small plate with its word (if any) above it.</summary>
    private static void SmallPlate(Scene scene, Transform parent, string name, string? labelPath, float x, float y)
    {
        Picture(scene, parent, name + "Plate", "images/board/plate_small", x, y, "UI", 0, SmallPlateScale);
        if (labelPath != null) Picture(scene, parent, name + "Label", labelPath, x, y - LabelRise, "UI", 1);
    }

    private static GameScoreScript Display(Scene scene, Transform parent, string name, float x, float y,
        string set, int wei, FxDigits.EffectKind effect, float? pitch = null, float sale = 1f)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Local(x, y);
        return FxDigits.AddDisplay(obj, set, wei, "center", pitch, false, effect, "UI", 5, sale);
    }

    private static GameButton Button(Scene scene, Transform parent, string name, string path, float x, float y, float size = 1f)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Local(x, y);
        TouchPicture(scene, obj, path, size, 0.76f);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = 1;
        return button;
    }

    private static void Tool(Scene scene, Transform parent, MainPage page, string dragName, string buttonPath,
        string dragPath, string? strikePath, float x)
    {
        var obj = new GameObject(scene, "Tool" + dragName, parent);
        obj.transform.localPosition = Local(x, PropsY);
        TouchPicture(scene, obj, buttonPath, PropScale, 0.84f);
        var tool = obj.AddComponent<ToolDragObject>();
        tool.DragName = dragName;
        tool.Game = page;
        tool.HasAnim = strikePath != null;
        tool.DragSelect_link = new Template("Drag" + dragName, s => DragPicture(s, "Drag" + dragName, dragPath, strikePath));
    }

    /// <summary>
    /// A HUD picture that takes touches over its own size (<paramref name="missing"/> units square
    /// when the picture is missing). Sized through the picture, not the object, so children such
    /// as a prop's dragged picture keep their own size.
    /// </summary>
    private static void TouchPicture(Scene scene, GameObject obj, string path, float size, float missing)
    {
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = Sized(scene, path, size);
        sr.sortingLayerName = "UI";
        sr.sortingOrder = 2;
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(missing, missing);
    }

    private static Quillex.Engine.Rendering.Picture? Sized(Scene scene, string path, float size)
    {
        if (size == 1f) return scene.Resources.LoadPicture(path);
        var tex = scene.Resources.LoadTexture(path);
        return tex == null ? null : new Quillex.Engine.Rendering.Picture(tex, pixelsPerUnit: Quillex.Engine.Rendering.Picture.DefaultPixelsPerUnit / size);
    }

    private static GameObject DragPicture(Scene scene, string name, string path, string? strikePath)
    {
        var obj = new GameObject(scene, name);
        var sr = obj.AddComponent<SpriteRenderer>();
        var normal = scene.Resources.LoadPicture(path);
        sr.sprite = normal;
        sr.sortingLayerName = "PopWin";
        if (strikePath == null) return obj;
        var strike = scene.Resources.LoadPicture(strikePath);
        var animator = obj.AddComponent<Animator>();
        animator.AddTrigger("Do", new Animator.Clip(0.2f, (o, t) =>
        {
            var r = o.GetComponent<SpriteRenderer>();
            if (r != null) r.sprite = strike;
        }));
        return obj;
    }
}
