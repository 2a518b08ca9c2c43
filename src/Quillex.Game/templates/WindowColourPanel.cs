using System.Numerics;
using Quillex.Engine;
using static Quillex.Game.Templates.WindowParts;

namespace Quillex.Game.Templates;

/// <summary>
/// Scene data of the colour choice panel: a plate, one picture per colour, the invisible button
/// laid over each picture, the arrow (drawn pointing down) and a close badge on the plate's corner.
/// </summary>
public static class WindowColourPanel
{
    public const int PlateOrder = 320;
    public const int ArrowOrder = 321;
    public const int ButtonOrder = 335;
    public const int CloseOrder = 340;

    /// <summary>The colour pictures are drawn a touch smaller than pieces, so they sit inside the flatter plate.</summary>
    public const float PictureScale = 0.95f;

    /// <summary>
    /// The plate is drawn flatter than its picture: the panel's centre stands only 65 design px
    /// from the piece, and a full-height plate would cover the piece's edge.
    /// </summary>
    public const float PlateHeightScale = 0.85f;

    /// <summary>Where the arrow stands under the plate; turned over it stands as far above it.</summary>
    public const float ArrowY = -SelectPan.ArrowFlipRise * 0.5f;

    public static readonly Template[] CandyPictures = BuildPictures();

    /// <summary>
    /// The button over a colour: touch only. It carries an empty renderer on the windows' layer
    /// because a press goes to the topmost collider by its object's drawing layer, and the
    /// buttons must win over the pieces under the panel.
    /// </summary>
    public static readonly Template CanyButton_link = new("CanyButton", scene =>
    {
        var obj = new GameObject(scene, "CanyButton");
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = Layer;
        sr.sortingOrder = ButtonOrder;
        var col = obj.AddComponent<BoxCollider2D>();
        col.size = new Vector2(0.6f, 0.6f);
        var button = obj.AddComponent<GameButton>();
        button.Anim_type = 2; // nothing to animate: the repainted piece is the answer
        return obj;
    });

    public static readonly Template SelectPan_link = new("SelectPan", scene =>
    {
        var obj = new GameObject(scene, "SelectPan");
        var pan = obj.AddComponent<SelectPan>();
        var plate = Picture(scene, obj.transform, "Plate", "images/windows/colorpan_panel", 0, 0, PlateOrder);
        plate.transform.localScale = new Vector3(1f, PlateHeightScale, 1f);
        var arrow = Picture(scene, obj.transform, "SelectJian", "images/windows/colorpan_arrow", 0, 0, ArrowOrder);
        arrow.transform.localPosition = new Vector3(0f, ArrowY, 0f);
        pan.SelectJian = arrow.gameObject;
        pan.Close = Button(scene, obj.transform, "Close", "images/windows/colorpan_close", 178, -30, closesWindow: true, order: CloseOrder);
        pan.candys = CandyPictures;
        pan.CanyButton_link = CanyButton_link;
        return obj;
    });

    private static Template[] BuildPictures()
    {
        var set = new Template[6];
        for (int i = 0; i < set.Length; i++)
        {
            string path = "images/pieces/piece_" + i, name = "colour_" + i;
            set[i] = new Template(name, scene =>
            {
                var obj = new GameObject(scene, name);
                obj.transform.localScale = new Vector3(PictureScale, PictureScale, 1f);
                var sr = obj.AddComponent<SpriteRenderer>();
                sr.sprite = scene.Resources.LoadPicture(path);
                sr.sortingLayerName = Layer;
                return obj;
            });
        }
        return set;
    }
}
