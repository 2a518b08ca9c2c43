using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillex.Engine;
using EColor = Quillex.Engine.Rendering.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XViewport = Microsoft.Xna.Framework.Graphics.Viewport;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Draws what the scene holds: every sprite and text renderer in the scene's drawing order,
/// through the main camera, into the scene's viewport (the whole design, fitted into the window).
/// Around it, a picture that covers the whole design area (a page's backdrop, a window's veil)
/// is continued to the window's edges by mirrored copies of itself, so a wide window's sides and
/// a tall one's top and bottom show the game's own sky and darken with the page under a window;
/// nothing else is drawn outside the viewport, and a window the design fills has no outside. Nothing that
/// cannot be seen is sent: inactive and disabled renderers are not in the draw list, and fully
/// transparent quads and quads wholly outside the camera's view are dropped. Packed pictures are
/// drawn from their atlas page, so neighbours in the drawing order that share a page share a
/// draw call. Allocation-free per frame once the draw list has grown to the scene's size.
/// A frame is first composed on the CPU (<see cref="Compose"/>: every quad as the GPU would get it)
/// and compared with the picture on the screen; the window draws and presents it
/// (<see cref="Render"/>) only when it differs, or when the screen may not hold the picture
/// presented last (<see cref="ShownPicture"/>: the first one at a new size is drawn twice).
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    /// <summary>The bars around the camera's picture.</summary>
    public static readonly XColor OutsideColor = new(12, 12, 16);

    private readonly GraphicsDevice _device;
    private readonly TextureStore _textures;
    private readonly QuadBatch _batch;
    private readonly Texture2D _white;
    private readonly List<Renderer> _drawList = new(512);

    // The picture being worked out and the one on the screen, each with what lies around the
    // viewport; swapped when a picture is drawn.
    private QuadFrame<Texture2D> _composed = new(), _shown = new();
    private QuadFrame<Texture2D> _around = new(), _aroundShown = new();
    private readonly ShownPicture _screen = new();

    // Per frame: world units to viewport pixels, for snapping upright sprites to the pixel grid.
    private float _viewLeft, _viewTop, _viewRight, _viewBottom, _pixelsPerUnit;

    // Per frame: the whole window in world units, when the viewport leaves some of it outside.
    private bool _hasAround;
    private float _outLeft, _outTop, _outRight, _outBottom;

    /// <summary>Copies of a full-design picture at most this far out on each side (a window 33 designs wide).</summary>
    public const int MaxCopiesOut = 16;

    public SceneDrawer(GraphicsDevice device, TextureStore textures)
    {
        _device = device;
        _textures = textures;
        _batch = new QuadBatch(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XColor.White });
    }

    public int LastDrawCalls => _batch.DrawCalls;
    public int LastQuads => _batch.QuadsDrawn;
    public int LastRenderers { get; private set; }

    /// <summary>Quads of the last frame left out because they lay wholly outside the view or were fully transparent.</summary>
    public int LastCulled { get; private set; }

    /// <summary>When set, receives every quad sent in a frame (benchmarks copy the board's picture with it).</summary>
    public IQuadWitness? Witness { get; set; }

    /// <summary>Composes and draws the scene's picture at once (a frame that is always presented).</summary>
    public void Draw(Scene scene)
    {
        Compose(scene);
        Render();
    }

    /// <summary>
    /// Works out the scene's picture without touching the GPU: every quad, as it would be sent.
    /// True when it differs from the picture on the screen (or the screen must be drawn again).
    /// </summary>
    public bool Compose(Scene scene)
    {
        LastCulled = 0;
        var full = _device.PresentationParameters;
        var cam = scene.MainCamera;
        var vp = scene.Viewport;
        int vx = (int)MathF.Round(vp.X), vy = (int)MathF.Round(vp.Y);
        int vw = (int)MathF.Round(vp.Width), vh = (int)MathF.Round(vp.Height);
        _around.Begin(new FrameView(full.BackBufferWidth, full.BackBufferHeight, 0, 0, 0, 0, Matrix.Identity));
        _hasAround = false;
        if (cam == null || vw <= 0 || vh <= 0)
        {
            _composed.Begin(new FrameView(full.BackBufferWidth, full.BackBufferHeight, 0, 0, 0, 0, Matrix.Identity));
            LastRenderers = 0;
            return Changed;
        }

        var c = cam.transform.position;
        float halfH = cam.ViewHeight * 0.5f, halfW = cam.ViewWidth * 0.5f;
        _viewLeft = c.X - halfW;
        _viewTop = c.Y + halfH;
        _viewRight = c.X + halfW;
        _viewBottom = c.Y - halfH;
        _pixelsPerUnit = vh / cam.ViewHeight;
        int bw = full.BackBufferWidth, bh = full.BackBufferHeight;
        if (vx > 0 || vy > 0 || vx + vw < bw || vy + vh < bh)
        {
            // The window past the viewport, in world units at the viewport's own scale.
            float perUnitX = vw / cam.ViewWidth, perUnitY = vh / cam.ViewHeight;
            _outLeft = _viewLeft - vx / perUnitX;
            _outRight = _viewRight + (bw - vx - vw) / perUnitX;
            _outTop = _viewTop + vy / perUnitY;
            _outBottom = _viewBottom - (bh - vy - vh) / perUnitY;
            _hasAround = true;
            _around.Begin(new FrameView(bw, bh, 0, 0, bw, bh,
                Matrix.CreateOrthographicOffCenter(_outLeft, _outRight, _outBottom, _outTop, -1f, 1f)));
        }
        Witness?.Begin(_viewLeft, _viewTop, _pixelsPerUnit, vx, vy, vw, vh);
        _composed.Begin(new FrameView(full.BackBufferWidth, full.BackBufferHeight, vx, vy, vw, vh,
            Matrix.CreateOrthographicOffCenter(c.X - halfW, c.X + halfW, c.Y - halfH, c.Y + halfH, -1f, 1f)));

        // The camera's own background fills its rectangle; the bars keep the outside colour.
        var bg = Premultiplied(cam.backgroundColor);
        _composed.Add(_white, QuadBatch.Opaque,
            new Vector2(c.X - halfW, c.Y + halfH), new Vector2(c.X + halfW, c.Y + halfH),
            new Vector2(c.X - halfW, c.Y - halfH), new Vector2(c.X + halfW, c.Y - halfH), 0, 0, 1, 1, bg);
        Witness?.Quad(null, _white, false, new Vector2(c.X - halfW, c.Y + halfH), new Vector2(c.X + halfW, c.Y + halfH),
            new Vector2(c.X - halfW, c.Y - halfH), new Vector2(c.X + halfW, c.Y - halfH), 0, 0, 1, 1, bg);

        scene.CollectDrawList(_drawList);
        LastRenderers = _drawList.Count;
        for (int i = 0; i < _drawList.Count; i++)
        {
            switch (_drawList[i])
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case TextRenderer t: DrawText(t); break;
            }
        }
        return Changed;
    }

    // The composed picture against the one on the screen.
    private bool Changed => !_screen.Holds || !_composed.SamePicture(_shown) || !_around.SamePicture(_aroundShown);

    /// <summary>Quads of the last composed picture drawn outside the viewport.</summary>
    public int LastQuadsAround => _around.QuadCount;

    /// <summary>The picture on the screen must be drawn again whatever the next one holds (the window was exposed, resized, moved).</summary>
    public void Invalidate() => _screen.Invalidate();

    /// <summary>Draws the composed picture into the back buffer; it becomes the picture on the screen.</summary>
    public void Render()
    {
        _batch.ResetCounters();
        var full = _device.PresentationParameters;
        _device.Viewport = new XViewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        _device.Clear(OutsideColor);
        // First what lies around the viewport, over the whole window; the viewport's own picture,
        // which starts with the camera's opaque background, then covers its part of that.
        if (_around.QuadCount > 0) _batch.Submit(_around);
        var view = _composed.View;
        if (view.Width > 0 && view.Height > 0)
        {
            _device.Viewport = new XViewport(view.X, view.Y, view.Width, view.Height);
            _batch.Submit(_composed);
            _device.Viewport = new XViewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        }
        (_composed, _shown) = (_shown, _composed);
        (_around, _aroundShown) = (_aroundShown, _around);
        _screen.Presented(full.BackBufferWidth, full.BackBufferHeight);
    }

    /// <summary>The loading screen: the outside colour and, when <paramref name="showBar"/>, a bar filled to <paramref name="progress"/> (0..1).</summary>
    public void DrawLoading(bool showBar, float progress)
    {
        var full = _device.PresentationParameters;
        int w = full.BackBufferWidth, h = full.BackBufferHeight;
        // Window pixels, y down.
        _composed.Begin(new FrameView(w, h, 0, 0, showBar ? w : 0, showBar ? h : 0, Matrix.CreateOrthographicOffCenter(0, w, h, 0, -1f, 1f)));
        _around.Begin(new FrameView(w, h, 0, 0, 0, 0, Matrix.Identity));
        if (showBar && w > 0 && h > 0)
        {
            var (frame, fill) = LoadingBar.Rects(w, h, progress);
            Rect(frame, new XColor(70, 70, 90));
            var inner = new Rectangle(frame.X + 2, frame.Y + 2, frame.Width - 4, frame.Height - 4);
            Rect(inner, OutsideColor);
            if (fill.Width > 0) Rect(fill, new XColor(240, 190, 60));
        }
        Render();
        // The scene's first picture is drawn whatever it holds.
        _screen.Invalidate();

        void Rect(Rectangle r, XColor c) => _composed.Add(_white, QuadBatch.Opaque,
            new Vector2(r.Left, r.Top), new Vector2(r.Right, r.Top), new Vector2(r.Left, r.Bottom), new Vector2(r.Right, r.Bottom), 0, 0, 1, 1, c);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var pic = r.sprite;
        if (pic == null) return;
        var color = r.EffectiveColor;
        if (color.a <= 0f) { LastCulled++; return; }
        var tex = _textures.Get(pic.Texture);
        if (tex == null) return;

        // Counted against the holder's own size, not the GPU texture's: the sharper set's pages are
        // the same pages at twice the size, and the same coordinates read them.
        var holder = pic.Texture.Holder;
        QuadGeometry.UvWindow(QuadGeometry.SourceOnHolder(pic.Texture, pic.Source), r.material, r.flipX, r.flipY, holder.Width, holder.Height, out float u0, out float v0, out float u1, out float v1);
        QuadGeometry.LocalRect(pic, out float left, out float right, out float top, out float bottom);
        AddQuad(tex, r, pic.Texture, left, right, top, bottom, u0, v0, u1, v1, Premultiplied(color), snap: true, continues: _hasAround);
    }

    private void DrawText(TextRenderer r)
    {
        var font = r.font;
        string text = r.text;
        if (font == null || string.IsNullOrEmpty(text)) return;
        var color = r.EffectiveColor;
        if (color.a <= 0f) { LastCulled++; return; }
        var tex = _textures.Get(font.Texture);
        if (tex == null) return;
        var premul = Premultiplied(color);
        // Glyph rectangles are counted on the font's own picture; packed, it lies somewhere on a page.
        var origin = QuadGeometry.SourceOnHolder(font.Texture, default);
        float ox = origin.X, oy = origin.Y;
        float holderW = font.Texture.Holder.Width, holderH = font.Texture.Holder.Height;

        // World units per font pixel: a line is lineHeight tall.
        float k = r.lineHeight / font.LineHeight;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        // The block of lines is centred vertically on the object.
        float lineTop = lines * r.lineHeight * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = MeasureLine(font, text, start, end) * k;
            float pen = r.align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width * 0.5f };
            for (int i = start; i < end; i++)
            {
                if (!font.TryGet(text[i], out var g) && !font.TryGet('?', out g)) continue;
                if (g.Source.Width > 0 && g.Source.Height > 0)
                {
                    // Offsets run from the pen on the baseline to the glyph's top-left, y down.
                    float left = pen + g.XOffset * k, top = lineTop - (font.Baseline + g.YOffset) * k;
                    float right = left + g.Source.Width * k, bottom = top - g.Source.Height * k;
                    AddQuad(tex, r, font.Texture, left, right, top, bottom,
                        (g.Source.X + ox) / holderW, (g.Source.Y + oy) / holderH, (g.Source.Right + ox) / holderW, (g.Source.Bottom + oy) / holderH,
                        premul, snap: false);
                }
                pen += g.Advance * k;
            }
            lineTop -= r.lineHeight;
            start = end + 1;
        }
    }

    private static float MeasureLine(GlyphFont font, string text, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++)
            if (font.TryGet(text[i], out var g) || font.TryGet('?', out g)) w += g.Advance;
        return w;
    }

    private void AddQuad(Texture2D tex, Renderer r, Quillex.Engine.Rendering.Texture picture, float left, float right, float top, float bottom,
        float u0, float v0, float u1, float v1, XColor color, bool snap, bool continues = false)
    {
        var m = r.transform.localToWorldMatrix;
        QuadGeometry.Corners(m, left, right, top, bottom, out var tl, out var tr, out var bl, out var br);
        bool upright = QuadGeometry.IsUpright(m);
        if (snap && upright)
        {
            var d = QuadGeometry.SnapOffset(tl, br, _viewLeft, _viewTop, _pixelsPerUnit);
            tl += d; tr += d; bl += d; br += d;
        }
        if (continues && upright && QuadGeometry.CoversView(tl, br, _viewRight - _viewLeft, _viewTop - _viewBottom))
            AddAround(tex, r.material.blend == BlendMode.Additive ? QuadBatch.Additive : QuadBatch.Alpha, tl, tr, bl, br, u0, v0, u1, v1, color);
        if (!QuadGeometry.Overlaps(tl, tr, bl, br, _viewLeft, _viewRight, _viewBottom, _viewTop))
        {
            LastCulled++;
            return;
        }
        bool additive = r.material.blend == BlendMode.Additive;
        _composed.Add(tex, additive ? QuadBatch.Additive : QuadBatch.Alpha, tl, tr, bl, br, u0, v0, u1, v1, color);
        Witness?.Quad(picture, tex, additive, tl, tr, bl, br, u0, v0, u1, v1, color);
    }

    // A picture the size of the design area, continued over the window around the viewport: the
    // copies lie edge to edge with it, each mirrored across the edge it shares with its neighbour
    // (every other one flipped), so the picture runs on without a seam. The copy in the picture's
    // own place is the one the viewport draws.
    private void AddAround(Texture2D tex, int blend, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br,
        float u0, float v0, float u1, float v1, XColor color)
    {
        float w = MathF.Abs(tr.X - tl.X), h = MathF.Abs(tl.Y - bl.Y);
        var (i0, i1, j0, j1) = QuadGeometry.CopiesAround(MathF.Min(tl.X, tr.X), MathF.Max(tl.Y, bl.Y), w, h,
            _outLeft, _outRight, _outTop, _outBottom, MaxCopiesOut);
        for (int j = j0; j <= j1; j++)
        {
            bool flipV = (j & 1) != 0;
            for (int i = i0; i <= i1; i++)
            {
                if (i == 0 && j == 0) continue;
                bool flipU = (i & 1) != 0;
                var d = new Vector2(i * w, -j * h);
                _around.Add(tex, blend, tl + d, tr + d, bl + d, br + d,
                    flipU ? u1 : u0, flipV ? v1 : v0, flipU ? u0 : u1, flipV ? v0 : v1, color);
            }
        }
    }

    public static XColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
    }
}

/// <summary>Sees every quad the drawer sends, in order: the picture it shows and where, in world units.</summary>
public interface IQuadWitness
{
    /// <summary>A frame starts: the view's top-left in world units, pixels per world unit, and the viewport in the window.</summary>
    void Begin(float viewLeft, float viewTop, float pixelsPerUnit, int viewportX, int viewportY, int viewportWidth, int viewportHeight);

    /// <summary>One quad; <paramref name="picture"/> is null for the plain colour behind the camera's picture.</summary>
    void Quad(Quillex.Engine.Rendering.Texture? picture, Texture2D texture, bool additive,
        Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, float u0, float v0, float u1, float v1, XColor color);
}

/// <summary>Where the loading bar goes: centred, 60 % of the window's width, its fill inside a 4 px frame.</summary>
public static class LoadingBar
{
    public static (Rectangle Frame, Rectangle Fill) Rects(int width, int height, float progress)
    {
        int w = Math.Max(8, width * 3 / 5), h = Math.Max(8, Math.Min(24, height / 30));
        var frame = new Rectangle((width - w) / 2, (height - h) / 2, w, h);
        float p = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        var fill = new Rectangle(frame.X + 4, frame.Y + 4, (int)MathF.Round((frame.Width - 8) * p), frame.Height - 8);
        return (frame, fill);
    }
}
