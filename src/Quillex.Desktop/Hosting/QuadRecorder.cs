using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Writes down one frame's quads as the drawer sends them, in window pixels, so the bare benchmark
/// window can draw the very same picture: per quad the picture (its file and the part of it shown)
/// and the texture the game drew it from (an atlas page, or the picture itself).
/// One line a quad:
/// picture pictureW pictureH holder holderW holderH u0 v0 u1 v1 pu0 pv0 pu1 pv1 tlx tly trx try blx bly brx bry r g b a additive
/// where u, v are in the holder and pu, pv the same in the picture's own file, and "-" names the
/// plain colour of the camera's background.
/// </summary>
public sealed class QuadRecorder : IQuadWitness
{
    private readonly StringBuilder _text = new();
    private float _viewLeft, _viewTop, _ppu;
    private int _vx, _vy;

    public int Count { get; private set; }

    public void Begin(float viewLeft, float viewTop, float pixelsPerUnit, int viewportX, int viewportY, int viewportWidth, int viewportHeight)
    {
        _text.Clear();
        Count = 0;
        (_viewLeft, _viewTop, _ppu, _vx, _vy) = (viewLeft, viewTop, pixelsPerUnit, viewportX, viewportY);
        _text.Append(CultureInfo.InvariantCulture, $"# viewport {viewportX} {viewportY} {viewportWidth} {viewportHeight}\n");
    }

    public void Quad(Quillex.Engine.Rendering.Texture? picture, Texture2D texture, bool additive,
        Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, float u0, float v0, float u1, float v1, XColor color)
    {
        var inv = CultureInfo.InvariantCulture;
        float pu0 = u0, pv0 = v0, pu1 = u1, pv1 = v1;
        if (picture == null) _text.Append(inv, $"- 1 1 - 1 1 ");
        else
        {
            var holder = picture.Holder;
            _text.Append(inv, $"{picture.Path} {picture.Width} {picture.Height} {holder.Path} {holder.Width} {holder.Height} ");
            if (picture.Page != null)
            {
                pu0 = (u0 * holder.Width - picture.PageX) / picture.CellWidth;
                pu1 = (u1 * holder.Width - picture.PageX) / picture.CellWidth;
                pv0 = (v0 * holder.Height - picture.PageY) / picture.CellHeight;
                pv1 = (v1 * holder.Height - picture.PageY) / picture.CellHeight;
            }
        }
        _text.Append(inv, $"{u0:R} {v0:R} {u1:R} {v1:R} {pu0:R} {pv0:R} {pu1:R} {pv1:R} ");
        foreach (var p in new[] { tl, tr, bl, br })
            _text.Append(inv, $"{_vx + (p.X - _viewLeft) * _ppu:0.###} {_vy + (_viewTop - p.Y) * _ppu:0.###} ");
        _text.Append(inv, $"{color.R} {color.G} {color.B} {color.A} {(additive ? 1 : 0)}\n");
        Count++;
    }

    public void Save(string file) => File.WriteAllText(file, _text.ToString());
}
