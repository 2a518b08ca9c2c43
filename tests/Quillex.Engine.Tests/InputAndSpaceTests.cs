/*
 * Checks how presses, transforms, the camera, drawing order and asset loading behave as seen by a
 * game object. The input tests queue pointer events in world coordinates, step frames so that the
 * scene delivers them, and then read the journals of Recorder components. The transform, collider
 * and camera tests compare positions worked out by hand. ResourceTests loads from the repository's
 * assets folder and needs no scene, and CollapsedParentTests covers a parent whose scale is zero.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class InputAndSpaceTests
{
    private static GameObject Button(string name, Vector2 at, string layer, int order, Recorder? share = null)
    {
        var obj = new GameObject(name);
        obj.transform.position = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        // At scale 1 the box reaches half a unit to each side of the object; the presses in these
        // tests are placed by that.
        obj.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var rec = obj.AddComponent<Recorder>();
        rec.Tag = name + ".";
        // With share given, several buttons write to one list, so a test can see in one place who
        // was pressed and who was not. The tag keeps their entries apart.
        if (share != null) rec.Journal = share.Journal;
        return obj;
    }

    [Fact]
    public void A_press_goes_to_the_topmost_enabled_collider_by_layer_then_order()
    {
        using var t = new TestScene();
        var journal = new Recorder().Journal;
        var shared = new GameObject("j").AddComponent<Recorder>();
        // low has the highest order, 50, but lies on the lower layer, so it wins only if order is
        // wrongly compared first. high and mid share a layer and differ by order, 0 against -1.
        var low = Button("low", Vector2.Zero, "Default", 50, shared);
        var high = Button("high", Vector2.Zero, "Top", 0, shared);
        var mid = Button("mid", Vector2.Zero, "Top", -1, shared);
        // Lets the new objects go through their first frame, so what they journal there can be
        // cleared before the press.
        t.Frames(1);
        shared.Journal.Clear();

        t.Scene.Input.PointerDownWorld(new Vector2(0.2f, 0.2f));
        t.Scene.Input.PointerUpWorld(new Vector2(0.2f, 0.2f));
        t.Frames(1);
        Assert.Contains("high.down", shared.Journal);
        Assert.DoesNotContain("mid.down", shared.Journal);
        Assert.DoesNotContain("low.down", shared.Journal);

        shared.Journal.Clear();
        // Only the collider goes off, the object stays active; the press must fall through to mid,
        // the next one down.
        high.GetComponent<BoxCollider2D>()!.enabled = false;
        t.Scene.Input.PointerDownWorld(Vector2.Zero);
        t.Frames(1);
        Assert.Contains("mid.down", shared.Journal);
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_object_wherever_the_pointer_is()
    {
        using var t = new TestScene();
        var btn = Button("b", Vector2.Zero, "Default", 0);
        var rec = btn.GetComponent<Recorder>()!;
        t.Frames(1);
        rec.Journal.Clear();

        t.Scene.Input.PointerDownWorld(Vector2.Zero);
        t.Frames(1);
        t.Scene.Input.PointerMoveWorld(new Vector2(3, 3));
        // One move followed by two frames gives two drags: a held press is reported each frame,
        // not once per move.
        t.Frames(2);
        t.Scene.Input.PointerUpWorld(new Vector2(3, 3));
        t.Frames(1);

        Assert.Equal(new[] { "b.down", "b.drag", "b.drag", "b.up" }, rec.Journal.Where(j => j is "b.down" or "b.drag" or "b.up"));
        Assert.Equal(new Vector2(3, 3), t.Scene.Input.WorldPosition);
    }

    [Fact]
    public void A_collider_flattened_to_zero_depth_still_takes_presses_where_it_is_drawn()
    {
        using var t = new TestScene();
        var btn = Button("b", new Vector2(1, 1), "Default", 0);
        // The 1x1 box becomes 1.2 by 0.8 around (1, 1), so x runs from 0.4 to 1.6 and y from 0.6
        // to 1.4. A depth of zero makes the full 3D matrix impossible to invert, so the hit test
        // cannot depend on that inverse.
        btn.transform.localScale = new Vector3(1.2f, 0.8f, 0f);
        var col = btn.GetComponent<BoxCollider2D>()!;
        Assert.True(col.OverlapPoint(new Vector2(1.55f, 1.35f)));
        Assert.False(col.OverlapPoint(new Vector2(1.65f, 1f)));
        // With width and height gone as well there is no area left, so even the centre must miss.
        btn.transform.localScale = Vector3.Zero;
        Assert.False(col.OverlapPoint(new Vector2(1, 1)));
    }

    [Fact]
    public void Quick_clicks_inside_one_frame_are_all_delivered()
    {
        using var t = new TestScene();
        var btn = Button("b", Vector2.Zero, "Default", 0);
        var rec = btn.GetComponent<Recorder>()!;
        t.Frames(1);
        // Six events wait before a single frame runs. Reading only the latest pointer state once
        // per frame would lose clicks here.
        for (int i = 0; i < 3; i++)
        {
            t.Scene.Input.PointerDownWorld(Vector2.Zero);
            t.Scene.Input.PointerUpWorld(Vector2.Zero);
        }
        t.Frames(1);
        Assert.Equal(3, rec.Journal.Count(j => j == "b.down"));
        Assert.Equal(3, rec.Journal.Count(j => j == "b.up"));
    }

    [Fact]
    public void The_camera_maps_window_pixels_through_its_letterboxed_viewport()
    {
        using var t = new TestScene();
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // The size is half the visible height, so the view spans 4 units up and down and 4 * 0.6 =
        // 2.4 to each side.
        cam.orthographicSize = 4;
        cam.aspect = 0.6f;
        camObj.transform.position = new Vector3(0, 0, -10);
        // A 1000x800 window shows the 480x800 picture in the middle 480 pixels.
        t.Scene.Viewport = new RectF(260, 0, 480, 800);

        // The viewport's top left pixel maps to (-2.4, 4): pixel y grows downwards while world y
        // grows upwards. The centre is 260 + 240 = 500 across and 400 down.
        var topLeft = cam.ScreenToWorldPoint(new Vector3(260, 0, 0));
        var centre = cam.ScreenToWorldPoint(new Vector3(500, 400, 0));

        Assert.Equal(-2.4f, topLeft.X, 4);
        Assert.Equal(4f, topLeft.Y, 4);
        Assert.Equal(Vector2.Zero, new Vector2(centre.X, centre.Y));
        // The way back, from the bottom right corner: 260 + 480 = 740 across and 800 down.
        var back = cam.WorldToScreenPoint(new Vector3(2.4f, -4f, 0));
        Assert.Equal(740f, back.X, 3);
        Assert.Equal(800f, back.Y, 3);
    }

    [Fact]
    public void World_values_compose_through_parents_and_euler_angles_read_back()
    {
        using var t = new TestScene();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(1, 1, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        // The parent's scale applies to the offset: 1 + 2 * 0.5 = 2.
        child.transform.localPosition = new Vector3(0.5f, 0, 0);
        Assert.Equal(new Vector3(2, 1, 0), child.transform.position);

        // Setting a world position solves for the local one: (0 - 1) / 2 = -0.5 on both axes.
        child.transform.position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), child.transform.localPosition);

        // Must read back as 270 and not as the equal turn of -90.
        child.transform.eulerAngles = new Vector3(0, 0, 270);
        Assert.Equal(270f, child.transform.eulerAngles.Z, 2);
        child.transform.localEulerAngles = new Vector3(60, 0, 30);
        var q = Transform.ToEuler(Transform.FromEuler(new Vector3(60, 0, 30)));
        Assert.Equal(60f, q.X, 2);
        Assert.Equal(30f, q.Z, 2);

        // The local offset (-0.5, -0.5) scales to (-1, -1), turns by 90 degrees to (1, -1) and
        // lands at (2, 0) once the parent's (1, 1) is added. Rounding hides the small error of the
        // rotation.
        parent.transform.eulerAngles = new Vector3(0, 0, 90);
        var p = child.transform.position;
        Assert.Equal(new Vector2(2, 0), new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4)));

        var keep = child.transform.position;
        // Leaving a turned and scaled parent must rewrite the local values so that the world
        // position does not move.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(keep.X, child.transform.position.X, 4);
        Assert.Equal(keep.Y, child.transform.position.Y, 4);
    }

    [Fact]
    public void The_random_source_replays_with_its_seed_and_keeps_to_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seq = Enumerable.Range(0, 100).Select(_ => a.Range(0, 6)).ToArray();
        Assert.Equal(seq, Enumerable.Range(0, 100).Select(_ => b.Range(0, 6)).ToArray());
        // The upper bound of the whole-number range is exclusive: six is never drawn. The fixed
        // seed makes the check for all six values repeatable, not a matter of luck.
        Assert.All(seq, v => Assert.InRange(v, 0, 5));
        Assert.Equal(6, seq.Distinct().Count());
        // An empty range answers its lower bound instead of failing.
        Assert.Equal(3, a.Range(3, 3));
        Assert.All(Enumerable.Range(0, 100).Select(_ => a.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Drawing_order_is_layer_then_order_then_tree_order()
    {
        using var t = new TestScene();
        SpriteRenderer Make(string name, string layer, int order, Transform? parent = null)
        {
            var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            return r;
        }
        // Created out of drawing order on purpose, so creation order alone cannot pass. child ties
        // with board on layer and order and is made after piece, yet must come right after its
        // parent.
        var top = Make("top", "Top", 0);
        var board = Make("board", "Ground", 0);
        var piece = Make("piece", "Ground", 2);
        var child = Make("child", "Ground", 0, board.transform);
        var hidden = Make("hidden", "Effect", 0);
        // An inactive object must not reach the draw list at all.
        hidden.gameObject.SetActive(false);

        var list = new List<Renderer>();
        t.Scene.CollectDrawList(list);

        Assert.Equal(new[] { "board", "child", "piece", "top" }, list.Select(r => r.name));
    }

    [Fact]
    public void An_unknown_layer_draws_on_Default_and_a_table_without_Default_is_refused()
    {
        using var t = new TestScene();
        var r = new GameObject("r").AddComponent<SpriteRenderer>();
        // The unknown name is replaced at once, so reading it back gives Default, and the id is
        // that layer's index in the table.
        r.sortingLayerName = "Nowhere";
        Assert.Equal("Default", r.sortingLayerName);
        Assert.Equal(Array.IndexOf(TestScene.Layers, "Default"), r.sortingLayerID);
        Assert.Single(t.Sink.Lines, l => l.Line.Contains("unknown sorting layer 'Nowhere'"));
        Assert.Throws<ArgumentException>(() => SortingLayers.Define("Back", "Front"));
        Assert.Throws<ArgumentException>(() => SortingLayers.Define("Default", "Top", "Top"));
        // Both refused tables, one without Default and one naming Top twice, must leave the layers
        // in force untouched.
        Assert.Equal(TestScene.Layers, SortingLayers.All);
    }
}

public class ResourceTests
{
    [Fact]
    public void The_games_glyph_font_and_pictures_load_from_the_assets_folder()
    {
        var log = new EngineLog();
        var root = Path.Combine(RepoPaths.Root, "assets");
        var res = new ResourceLoader(root, log);

        var font = res.LoadFont("images/fonts/ui");
        var piece = res.LoadPicture("images/pieces/piece_0");

        Assert.NotNull(font);
        Assert.True(font!.TryGet('Q', out var q) && q.Advance > 0 && q.Source.Width > 0);
        Assert.True(font.Measure("Quillex") > font.Measure("Q"));
        Assert.NotNull(piece);
        Assert.Equal(112, piece!.Texture.Width);
        // 112 pixels come out as 0.56 world units, which is 200 pixels to a unit.
        Assert.Equal(0.56f, piece.WorldWidth, 4);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_missing_or_unsafe_path_answers_null_and_is_logged_once()
    {
        var log = new EngineLog();
        var res = new ResourceLoader(Path.Combine(RepoPaths.Root, "assets"), log);
        Assert.Null(res.LoadPicture("images/none"));
        Assert.Null(res.LoadPicture("images/none"));
        Assert.Null(res.LoadPicture("../README"));
        // Three failed loads give two errors: the repeated path is silent the second time, and the
        // path that climbs out of the assets folder is logged as its own failure.
        Assert.Equal(2, log.ErrorCount);
    }

}

public class CollapsedParentTests
{
    [Fact]
    public void Placing_under_a_parent_scaled_to_nothing_keeps_the_object_where_it_belongs_once_the_parent_grows()
    {
        using var t = new TestScene();
        var parent = new GameObject("display");
        parent.transform.position = new System.Numerics.Vector3(1, 2, 0);
        parent.transform.localScale = System.Numerics.Vector3.Zero;
        var digit = new GameObject("digit", parent.transform);

        // A scale of zero cannot be divided out, so the local position has to be the plain offset
        // from the parent, 1.5 - 1 = 0.5.
        digit.transform.position = new System.Numerics.Vector3(1.5f, 2, 0);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0, 0), digit.transform.localPosition);

        parent.transform.localScale = System.Numerics.Vector3.One;
        // At scale one that offset gives 1 + 0.5 = 1.5, the place first asked for. Storing zero or
        // an infinite value while collapsed would lose it.
        Assert.Equal(new System.Numerics.Vector3(1.5f, 2, 0), digit.transform.position);
    }
}
