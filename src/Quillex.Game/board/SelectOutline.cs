using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// A selected piece's share of the selection's outline: a gold bar on each side that borders a
/// cell outside the group, none towards a selected neighbour. Together the pieces of a group
/// draw one outline around the group's outer edges. It lives on the piece and moves with it.
/// </summary>
public class SelectOutline : Component
{
    /// <summary>Half the cell pitch (53 design px) in world units: where a side's bar lies.</summary>
    public const float Half = 0.265f;

    /// <summary>The four bars: up, right, down, left (world directions).</summary>
    public GameObject?[] Sides = new GameObject?[4];

    /// <summary>Shows the bars of the sides that border the outside; true for a side without a selected neighbour.</summary>
    public void Show(bool up, bool right, bool down, bool left)
    {
        Set(0, up);
        Set(1, right);
        Set(2, down);
        Set(3, left);
    }

    /// <summary>Whether the bar of side <paramref name="side"/> (0 up, 1 right, 2 down, 3 left) shows.</summary>
    public bool Shows(int side) => Sides[side] is { } s && s.activeSelf;

    private void Set(int side, bool on)
    {
        var s = Sides[side];
        if (s != null && s.activeSelf != on) s.SetActive(on);
    }

    public static readonly Template Link = new("Select", scene =>
    {
        var obj = new GameObject(scene, "Select");
        var outline = obj.AddComponent<SelectOutline>();
        var dark = scene.Resources.LoadPicture("images/pieces/select_edge_dark");
        var gold = scene.Resources.LoadPicture("images/pieces/select_edge_gold");
        for (int i = 0; i < 4; i++)
        {
            var side = new GameObject(scene, "Side" + i, obj.transform);
            side.transform.localPosition = i switch
            {
                0 => new Vector3(0f, Half, 0f),
                1 => new Vector3(Half, 0f, 0f),
                2 => new Vector3(0f, -Half, 0f),
                _ => new Vector3(-Half, 0f, 0f),
            };
            if (i % 2 == 1) side.transform.eulerAngles = new Vector3(0f, 0f, 90f);
            // Every dark band of the group draws under every gold one, so the sides join into
            // one outline. Over the pieces, under the marks of bomb pieces.
            Band(scene, side, "Dark", dark, -3);
            Band(scene, side, "Gold", gold, -2);
            outline.Sides[i] = side;
        }
        return obj;
    });

    private static void Band(Scene scene, GameObject side, string name, Quillex.Engine.Rendering.Picture? picture, int order)
    {
        var band = new GameObject(scene, name, side.transform);
        var r = band.AddComponent<SpriteRenderer>();
        r.sprite = picture;
        r.sortingLayerName = "Effect";
        r.sortingOrder = order;
    }
}
