/*
 * Builds the board page and the objects it later creates, through Template factories that receive
 * the scene and load their pictures from its Resources. Build makes the root with its MainPage
 * component, hangs the parts under it with Picture, Display, Button and Tool, and stores the
 * displays and buttons in the page's fields. Those four helpers place parts through Local, the one
 * conversion from design pixels. BuildCandy links a piece to its colour, selection and bomb
 * templates. The factories read the static fields here, so they must run only after the class has
 * initialised.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// Scene data of the board page: the page with its background, board panel, plates and labels,
/// the five number displays, the pause, shop and refresh buttons and the two drag tools, and the
/// templates the page creates from (pieces, pop effects, the new-record badge). Windows, tips and
/// the kit's effects come from their owners' scene data. Positions are design pixels (480x800,
/// y down); the board itself follows <see cref="GameConfig.yOff"/>, read when a page is built.
/// </summary>
public static class BoardTemplates
{
    public const float ScorePlateX = 240, ScorePlateY = 162;
    public const float LevelX = 90, LevelY = 48;
    /// <summary>
    /// The side columns stand 150 pixels either side of the centre line: 240 - 150 = 90 for level
    /// and best, 240 + 150 = 390 for target and gems. Build offsets labels, digits and the gem icon
    /// from these points, so they move along with their plates.
    /// </summary>
    public const float TargetX = 390, TargetY = 48;
    public const float BestX = 90, BestY = 234;
    public const float GemsX = 390, GemsY = 234;
    public const float PauseX = 240, PauseY = 44;

    // The prop buttons sit in the strip between the plates and the board's top row (design y 322).
    public const float RefreshX = 170, HammerX = 240, ColorPanX = 310, ShopX = 440, PropsY = 291;

    /// <summary>Prop buttons are drawn smaller than their artwork so they fit that strip.</summary>
    public const float PropScale = 0.7f;

    /// <summary>Touch area of a piece: the whole cell, so presses between pictures still land.</summary>
    public const float PieceTouch = 0.53f;

    public static readonly Template MainPage_link = new("MainPage", Build);

    /// <summary>
    /// Filled during class initialisation, which works without a scene because only templates are
    /// made. The index is the number in the picture's name: entry 3 draws piece_3.
    /// </summary>
    public static readonly Template[] PieceColours = BuildPieceColours();

    public static readonly Template Candy_link = new("Candy", BuildCandy);

    public static readonly Template Select_link = new("Select", scene =>
    {
        var obj = new GameObject(scene, "Select");
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture("images/pieces/piece_select");
        // Over the pieces, under the fuses of bomb pieces.
        sr.sortingLayerName = "Effect";
        sr.sortingOrder = -1;
        return obj;
    });

    /// <summary>
    /// Four pictures, bomb_fuse_0 to bomb_fuse_3, at 1/12 second each give a cycle of about 0.33
    /// seconds.
    /// </summary>
    public static readonly Template FireBomb_link = new("FireBomb", scene =>
        Looping(scene, "FireBomb", "images/pieces/bomb_fuse_", 4, 1f / 12f, "Effect", 1));

    /// <summary>
    /// The frames bomb_arrow_0 to bomb_arrow_3 at 0.1 second each give a slightly slower cycle of
    /// 0.4 seconds.
    /// </summary>
    public static readonly Template Direct_link = new("Direct", scene =>
        Looping(scene, "Direct", "images/pieces/bomb_arrow_", 4, 0.1f, "Effect", 1));

    public static readonly Template Record_link = new("NewRecord", scene =>
    {
        var obj = new GameObject(scene, "NewRecord");
        // Gives (0, 0.7), so the badge sits 70 design pixels above the origin of the parent it is
        // created under.
        obj.transform.localPosition = Local(240, 330);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture("images/banners/new_record");
        // The same layer name as FxBanners.TipLayer, written out here; a rename has to change
        // both.
        sr.sortingLayerName = "txttip";
        return obj;
    });

    /// <summary>Design point to a position local to the page (the page's origin is the design centre).</summary>
    public static Vector3 Local(float x, float y) => new((x - 240f) / 100f, (400f - y) / 100f, 0f);

    private static GameObject Build(Scene scene)
    {
        var root = new GameObject(scene, "MainPage");
        // The page component comes before the parts because its fields take them as they are made,
        // and Tool needs the page itself.
        var page = root.AddComponent<MainPage>();
        var t = root.transform;

        Picture(scene, t, "Background", "images/pages/background", 240, 400, "Background", 0);
        // Design y runs downwards, so this point is four gemWidth below yOff, and a larger yOff
        // lowers the panel.
        float boardCentreY = GameConfig.yOff + 4f * GameConfig.gemWidth;
        Picture(scene, t, "BoardPanel", "images/board/panel", 240, boardCentreY, "GroundLayer", 0);

        // Orders within the UI layer stack the parts: plates 0, the labels on plates and the gem
        // icon 1, buttons and tools 2, digits 5. A new part needs an order that fits this stack.
        Picture(scene, t, "ScoreLabel", "images/board/label_score", 240, 112, "UI", 0);
        Picture(scene, t, "ScorePlate", "images/board/plate_score", ScorePlateX, ScorePlateY, "UI", 0);
        Picture(scene, t, "LevelPlate", "images/board/plate_small", LevelX, LevelY, "UI", 0);
        Picture(scene, t, "LevelLabel", "images/board/label_level", LevelX, LevelY - 30, "UI", 1);
        Picture(scene, t, "TargetPlate", "images/board/plate_small", TargetX, TargetY, "UI", 0);
        Picture(scene, t, "TargetLabel", "images/board/label_target", TargetX, TargetY - 30, "UI", 1);
        Picture(scene, t, "BestPlate", "images/board/plate_small", BestX, BestY, "UI", 0);
        Picture(scene, t, "BestLabel", "images/board/label_best", BestX, BestY - 28, "UI", 1);
        Picture(scene, t, "GemPlate", "images/board/plate_small", GemsX, GemsY, "UI", 0);
        Picture(scene, t, "GemIcon", "images/board/icon_gem", GemsX - 45, GemsY, "UI", 1);

        page.LevelScript = Display(scene, t, "LevelScript", LevelX, LevelY + 2, FxDigits.MainNum2, 3, FxDigits.EffectKind.Counting);
        page.TargetScoreScript = Display(scene, t, "TargetScoreScript", TargetX, TargetY + 2, FxDigits.MainNum2, 7, FxDigits.EffectKind.Counting);
        // Only the current score sets its own pitch; the other displays pass null and leave the
        // choice to AddDisplay.
        page.CurrentScoreScript = Display(scene, t, "CurrentScoreScript", ScorePlateX, ScorePlateY, FxDigits.MainNum, 7, FxDigits.EffectKind.Counting, 0.42f);
        page.HighScoreScript = Display(scene, t, "HighScoreScript", BestX, BestY + 2, FxDigits.MainNum2, 7, FxDigits.EffectKind.Counting);
        // The gem count is shown as an absolute value with a pulse (the props pass no table).
        page.GemNum = Display(scene, t, "GemNum", GemsX + 10, GemsY + 2, FxDigits.MainNum2, 4, FxDigits.EffectKind.Pulsing);

        page.PauseButtom = Button(scene, t, "PauseButtom", "images/board/btn_pause", PauseX, PauseY);
        page.FrushButtom = Button(scene, t, "FrushButtom", "images/board/btn_refresh", RefreshX, PropsY, PropScale);
        page.ShopButtom = Button(scene, t, "ShopButtom", "images/board/btn_shop", ShopX, PropsY, PropScale);
        // The hammer has a strike picture and so gets an animation; the colour pan below passes
        // null and gets none.
        Tool(scene, t, page, "Humber", "images/board/btn_hammer", "images/board/drag_hammer", "images/board/drag_hammer_strike", HammerX);
        Tool(scene, t, page, "ColorPan", "images/board/btn_colorpan", "images/board/drag_colorpan", null, ColorPanX);

        page.Candy_link = Candy_link;
        page.record_link = Record_link;
        BoardLinks.Apply(page);
        // Checked once per build: changing Enabled later does not affect a page that already
        // exists.
        if (BoardAutoplay.Enabled) root.AddComponent<BoardAutoplay>();
        return root;
    }

    // ---- pieces ----

    private static Template[] BuildPieceColours()
    {
        var set = new Template[6];
        for (int i = 0; i < set.Length; i++)
        {
            // Declared inside the loop so that each factory captures its own path and name. A
            // factory that used i directly would see 6, its value after the loop, and ask for a
            // picture outside the set.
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
        // The piece has a touch area but no renderer of its own; its looks come from the templates
        // linked below.
        var obj = new GameObject(scene, "Candy");
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = new Vector2(PieceTouch, PieceTouch);
        var c = obj.AddComponent<Candy>();
        // Pieces share this one array, so replacing an entry through one piece would change it for
        // the others too.
        c.bgs = PieceColours;
        c.SelectLink = Select_link;
        c.FireBomb = FireBomb_link;
        c.Direct_link = Direct_link;
        return obj;
    }

    private static GameObject Looping(Scene scene, string name, string prefix, int count, float frameTime, string layer, int order)
    {
        var obj = new GameObject(scene, name);
        var sr = obj.AddComponent<SpriteRenderer>();
        var frames = new Picture?[count];
        // Frames are numbered from 0 without gaps, so count must match the files. An entry may be
        // null, which the array type allows.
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

    private static void Picture(Scene scene, Transform parent, string name, string path, float x, float y, string layer, int order)
    {
        var obj = new GameObject(scene, name, parent);
        // Local counts 100 design pixels as one unit and flips y: the target plate at (390, 48)
        // lands at (1.5, 3.52), right of and above the page's centre.
        obj.transform.localPosition = Local(x, y);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
    }

    private static GameScoreScript Display(Scene scene, Transform parent, string name, float x, float y,
        string set, int wei, FxDigits.EffectKind effect, float? pitch = null)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Local(x, y);
        return FxDigits.AddDisplay(obj, set, wei, "center", pitch, false, effect, "UI", 5);
    }

    private static GameButton Button(Scene scene, Transform parent, string name, string path, float x, float y, float size = 1f)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Local(x, y);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = Sized(scene, path, size);
        sr.sortingLayerName = "UI";
        sr.sortingOrder = 2;
        var col = obj.AddComponent<BoxCollider2D>();
        // The world size already includes the size factor, so the touch area shrinks with the
        // picture. Without a picture a square of 0.76 units, 76 design pixels, keeps the button
        // pressable.
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(0.76f, 0.76f);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = 1;
        return button;
    }

    private static void Tool(Scene scene, Transform parent, MainPage page, string dragName, string buttonPath,
        string dragPath, string? strikePath, float x)
    {
        var obj = new GameObject(scene, "Tool" + dragName, parent);
        obj.transform.localPosition = Local(x, PropsY);
        var sr = obj.AddComponent<SpriteRenderer>();
        // Sized through the picture, not the object, so the dragged picture (a child) keeps its size.
        sr.sprite = Sized(scene, buttonPath, PropScale);
        sr.sortingLayerName = "UI";
        sr.sortingOrder = 2;
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(0.84f, 0.84f);
        var tool = obj.AddComponent<ToolDragObject>();
        tool.DragName = dragName;
        tool.Game = page;
        // The same strikePath decides whether DragPicture adds an Animator, so the flag and the
        // dragged object agree.
        tool.HasAnim = strikePath != null;
        // The lambda captures only the names and paths; the dragged object is built in the scene
        // passed to it as s.
        tool.DragSelect_link = new Template("Drag" + dragName, s => DragPicture(s, "Drag" + dragName, dragPath, strikePath));
    }

    private static Quillex.Engine.Picture? Sized(Scene scene, string path, float size)
    {
        // Full size needs no special picture. The exact comparison works because Button's default
        // is the literal 1f.
        if (size == 1f) return scene.Resources.LoadPicture(path);
        var tex = scene.Resources.LoadTexture(path);
        // More pixels per unit means a smaller picture: dividing by 0.7 gives about 1.43 times the
        // default density, so it draws at 0.7 of its size. The constant needs the full type name,
        // as plain Picture in an expression means this class's method. A missing texture gives
        // null, which callers answer with a fixed touch area.
        return tex == null ? null : new Quillex.Engine.Picture(tex, pixelsPerUnit: Quillex.Engine.Picture.DefaultPixelsPerUnit / size);
    }

    private static GameObject DragPicture(Scene scene, string name, string path, string? strikePath)
    {
        var obj = new GameObject(scene, name);
        var sr = obj.AddComponent<SpriteRenderer>();
        var normal = scene.Resources.LoadPicture(path);
        sr.sprite = normal;
        sr.sortingLayerName = "PopWin";
        if (strikePath == null) return obj;
        // Loaded along with the dragged object, so the swing itself only swaps pictures.
        var strike = scene.Resources.LoadPicture(strikePath);
        var animator = obj.AddComponent<Animator>();
        // The "Do" trigger runs a 0.2 second clip whose callback sets the strike picture. It
        // ignores the time t, so repeated calls give the same result.
        animator.AddTrigger("Do", new Animator.Clip(0.2f, (o, t) =>
        {
            var r = o.GetComponent<SpriteRenderer>();
            if (r != null) r.sprite = strike;
        }));
        return obj;
    }
}
