using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillex.Engine;
using EColor = Quillex.Engine.Rendering.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XViewport = Microsoft.Xna.Framework.Graphics.Viewport;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Draws what the scene holds: every sprite and text renderer in the scene's drawing order,
/// through the main camera, into the letterboxed viewport; a dark colour around it.
/// Allocation-free per frame once the draw list has grown to the scene's size.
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

    // Per frame: world units to viewport pixels, for snapping upright sprites to the pixel grid.
    private float _viewLeft, _viewTop, _pixelsPerUnit;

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

    public void Draw(Scene scene)
    {
        _batch.ResetCounters();
        var full = _device.PresentationParameters;
        _device.Viewport = new XViewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        _device.Clear(OutsideColor);

        var cam = scene.MainCamera;
        var vp = scene.Viewport;
        int vx = (int)MathF.Round(vp.X), vy = (int)MathF.Round(vp.Y);
        int vw = (int)MathF.Round(vp.Width), vh = (int)MathF.Round(vp.Height);
        if (cam == null || vw <= 0 || vh <= 0) { LastRenderers = 0; return; }
        _device.Viewport = new XViewport(vx, vy, vw, vh);

        var c = cam.transform.position;
        float halfH = cam.ViewHeight * 0.5f, halfW = cam.ViewWidth * 0.5f;
        _viewLeft = c.X - halfW;
        _viewTop = c.Y + halfH;
        _pixelsPerUnit = vh / cam.ViewHeight;
        _batch.Begin(Matrix.CreateOrthographicOffCenter(c.X - halfW, c.X + halfW, c.Y - halfH, c.Y + halfH, -1f, 1f));

        // The camera's own background fills its rectangle; the bars keep the outside colour.
        var bg = Premultiplied(cam.backgroundColor);
        _batch.Add(_white, BlendState.Opaque,
            new Vector2(c.X - halfW, c.Y + halfH), new Vector2(c.X + halfW, c.Y + halfH),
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
        _batch.End();
        _device.Viewport = new XViewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var pic = r.sprite;
        if (pic == null) return;
        var color = r.EffectiveColor;
        if (color.a <= 0f) return;
        var tex = _textures.Get(pic.Texture);
        if (tex == null) return;

        QuadGeometry.UvWindow(pic.Source, r.material, r.flipX, r.flipY, tex.Width, tex.Height, out float u0, out float v0, out float u1, out float v1);
        QuadGeometry.LocalRect(pic, out float left, out float right, out float top, out float bottom);
        AddQuad(tex, r, left, right, top, bottom, u0, v0, u1, v1, Premultiplied(color), snap: true);
    }

    private void DrawText(TextRenderer r)
    {
        var font = r.font;
        string text = r.text;
        if (font == null || string.IsNullOrEmpty(text)) return;
        var color = r.EffectiveColor;
        if (color.a <= 0f) return;
        var tex = _textures.Get(font.Texture);
        if (tex == null) return;
        var premul = Premultiplied(color);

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
                    AddQuad(tex, r, left, right, top, bottom,
                        g.Source.X / tex.Width, g.Source.Y / tex.Height, g.Source.Right / tex.Width, g.Source.Bottom / tex.Height,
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

    private void AddQuad(Texture2D tex, Renderer r, float left, float right, float top, float bottom,
        float u0, float v0, float u1, float v1, XColor color, bool snap)
    {
        var m = r.transform.localToWorldMatrix;
        QuadGeometry.Corners(m, left, right, top, bottom, out var tl, out var tr, out var bl, out var br);
        if (snap && QuadGeometry.IsUpright(m))
        {
            var d = QuadGeometry.SnapOffset(tl, br, _viewLeft, _viewTop, _pixelsPerUnit);
            tl += d; tr += d; bl += d; br += d;
        }
        var blend = r.material.blend == BlendMode.Additive ? QuadBatch.PremultipliedAdditive : BlendState.AlphaBlend;
        _batch.Add(tex, blend, tl, tr, bl, br, u0, v0, u1, v1, color);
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
