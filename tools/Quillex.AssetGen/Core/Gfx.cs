using SkiaSharp;

namespace Quillex.AssetGen.Core;

/// <summary>Drawing helpers shared by the painters: canvases, text paths, shadows, gloss.</summary>
public static class Gfx
{
    /// <summary>
    /// Texture pixels per picture pixel of the run: 1 for the pictures themselves, 2 for the sharper
    /// set. Painters draw in picture pixels; a bitmap is made this many times as big and a canvas
    /// (<see cref="Canvas"/>) scaled to match, so the same painting gives the sharper set.
    /// </summary>
    public static int Scale { get; set; } = 1;

    /// <summary>A transparent picture of that size in picture pixels (times <see cref="Scale"/> in texture pixels).</summary>
    public static SKBitmap NewBitmap(int width, int height)
    {
        var bmp = new SKBitmap(new SKImageInfo(width * Scale, height * Scale, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>A canvas on a picture made by <see cref="NewBitmap"/>, drawing in picture pixels.</summary>
    public static SKCanvas Canvas(SKBitmap bitmap)
    {
        var c = new SKCanvas(bitmap);
        if (Scale != 1) c.Scale(Scale);
        return c;
    }

    /// <summary>Undoes a painter's own moves and turns: the canvas draws in picture pixels again.</summary>
    public static void ResetToPicture(SKCanvas c)
    {
        c.ResetMatrix();
        if (Scale != 1) c.Scale(Scale);
    }

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[] positions) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, positions, SKShaderTileMode.Clamp);

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius);
        return b.Detach();
    }

    /// <summary>
    /// The outline of a text as a path with its ink centred on (cx, cy). Centring on the ink
    /// rather than the advance keeps single words and digits visually in the middle.
    /// </summary>
    public static SKPath TextPath(string text, float size, float cx, float cy, float skewX = 0f, float letterSpacing = 0f)
    {
        using var font = Fonts.Font(size);
        using var builder = new SKPathBuilder();
        float x = 0;
        foreach (char ch in text)
        {
            string s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            builder.AddPath(glyph);
            x += font.MeasureText(s) + letterSpacing;
        }
        var path = builder.Detach();
        if (skewX != 0f)
        {
            path.Transform(SKMatrix.CreateSkew(skewX, 0));
        }
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>Like <see cref="TextPath"/> but centred on the advance box horizontally and on
    /// the cap height vertically, so that a row of such pictures shares one baseline.</summary>
    public static SKPath TextPathBaseline(string text, float size, float cx, float baselineY)
    {
        using var font = Fonts.Font(size);
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        float advance = font.MeasureText(text);
        path.Transform(SKMatrix.CreateTranslation(cx - advance / 2, baselineY));
        return path;
    }

    public static void DropShadow(SKCanvas c, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        using var paint = Fill(color);
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        var bounds = path.Bounds;
        bounds.Offset(dx, dy);
        BeginSoftEdge(c, bounds, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, paint);
        c.Restore();
        EndSoftEdge(c);
    }

    public static void Glow(SKCanvas c, SKPath path, float blur, SKColor color, float strokeWidth = 0)
    {
        using var paint = strokeWidth > 0 ? Stroke(color, strokeWidth) : Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        var bounds = path.Bounds;
        bounds.Inflate(strokeWidth / 2, strokeWidth / 2);
        BeginSoftEdge(c, bounds, blur);
        c.DrawPath(path, paint);
        EndSoftEdge(c);
    }

    /// <summary>Width in device pixels over which shadows and glows fade out before the canvas edge.</summary>
    public const float SoftEdgeRamp = 8f;

    /// <summary>
    /// Shadows and glows are blurred a long way out, and a blur cut by the canvas leaves a faint
    /// straight edge that shows as a rectangle on the sky. They are drawn into a layer that
    /// <see cref="EndSoftEdge"/> fades to nothing along the canvas (or clip) edges; the ink
    /// itself is never faded, so a picture drawn too close to its edge still shows the fault.
    /// </summary>
    public static void BeginSoftEdge(SKCanvas c, SKRect localBounds, float blur)
    {
        var layer = localBounds;
        float spread = blur * 3 + 2;
        layer.Inflate(spread, spread);
        c.SaveLayer(layer, null);
    }

    public static void EndSoftEdge(SKCanvas c)
    {
        var b = c.DeviceClipBounds;
        c.Save();
        c.ResetMatrix();
        using var window = new SKPaint { BlendMode = SKBlendMode.DstIn, IsAntialias = false };
        window.Shader = SKShader.CreateCompose(EdgeRamp(b.Left, b.Right, true), EdgeRamp(b.Top, b.Bottom, false), SKBlendMode.DstIn);
        c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Bottom), window);
        c.Restore();
        c.Restore();
    }

    /// <summary>0 on the outermost pixel, a smooth rise over the ramp, 1 inside.</summary>
    private static SKShader EdgeRamp(float from, float to, bool horizontal)
    {
        float len = to - from;
        // The ramp is as wide on the picture whatever the scale it is drawn at (len is in texture pixels).
        float ramp = Math.Min(SoftEdgeRamp * Scale, (len - 2) / 2);
        // The ramp starts one pixel in, so the outermost pixel (centre half a pixel in) is exactly 0.
        float a = 1 / len, r = ramp / len;
        float[] rise = { 0f, 0.156f, 0.5f, 0.844f, 1f };
        var colors = new List<SKColor>();
        var pos = new List<float>();
        for (int i = 0; i < rise.Length; i++) { colors.Add(SKColors.White.WithAlpha((byte)Math.Round(rise[i] * 255))); pos.Add(a + r * i / 4f); }
        for (int i = rise.Length - 1; i >= 0; i--) { colors.Add(SKColors.White.WithAlpha((byte)Math.Round(rise[i] * 255))); pos.Add(1 - a - r * i / 4f); }
        var p0 = horizontal ? new SKPoint(from, 0) : new SKPoint(0, from);
        var p1 = horizontal ? new SKPoint(to, 0) : new SKPoint(0, to);
        return SKShader.CreateLinearGradient(p0, p1, colors.ToArray(), pos.ToArray(), SKShaderTileMode.Clamp);
    }

    /// <summary>
    /// Text in the house style: soft shadow, an outer dark rim, an inner coloured rim and a
    /// gradient face with a light top half.
    /// </summary>
    public static void StyledText(SKCanvas c, SKPath path, SKColor faceTop, SKColor faceBottom,
        SKColor rim, float rimWidth, SKColor outer, float outerWidth, float shadowDy = 4, float shadowBlur = 4,
        bool shine = true)
    {
        var b = path.TightBounds;
        if (shadowBlur > 0 || shadowDy > 0)
        {
            using var sp = Stroke(new SKColor(0, 0, 0, 110), rimWidth + outerWidth * 2);
            sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, shadowBlur));
            var sb = path.Bounds;
            sb.Offset(0, shadowDy);
            sb.Inflate(rimWidth / 2 + outerWidth, rimWidth / 2 + outerWidth);
            BeginSoftEdge(c, sb, Math.Max(0.5f, shadowBlur));
            c.Save();
            c.Translate(0, shadowDy);
            c.DrawPath(path, sp);
            c.Restore();
            EndSoftEdge(c);
        }
        if (outerWidth > 0)
        {
            using var op = Stroke(outer, rimWidth + outerWidth * 2);
            c.DrawPath(path, op);
            using var opf = Fill(outer);
            c.DrawPath(path, opf);
        }
        if (rimWidth > 0)
        {
            using var rp = Stroke(rim, rimWidth);
            rp.Shader = Vertical(b.Top - rimWidth, b.Bottom + rimWidth,
                Palette.Lighten(rim, 0.35f), rim, Palette.Darken(rim, 0.25f));
            c.DrawPath(path, rp);
        }
        using (var fp = Fill(faceTop))
        {
            fp.Shader = Vertical(b.Top, b.Bottom, faceTop, faceBottom);
            c.DrawPath(path, fp);
        }
        if (shine)
        {
            // A glassy band over the upper half of the letters.
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var hp = Fill(SKColors.White);
            hp.Shader = Vertical(b.Top, b.Top + b.Height * 0.5f,
                new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 20));
            var shineRect = new SKRect(b.Left - 10, b.Top - 10, b.Right + 10, b.Top + b.Height * 0.46f);
            c.DrawRect(shineRect, hp);
            c.Restore();
        }
    }

    /// <summary>A glossy pill or rounded button body with drop shadow, rim, gradient and gloss.</summary>
    public static void GlossyBody(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom,
        float shadowDy = 6, float rimWidth = 3, bool gloss = true)
    {
        using var body = RoundRect(r, radius);
        DropShadow(c, body, 0, shadowDy, shadowDy * 0.7f + 1, new SKColor(0, 0, 0, 90));

        // Darker base edge gives the button its thickness.
        using (var edge = Fill(Palette.Darken(bottom, 0.35f)))
        {
            c.DrawPath(body, edge);
        }
        var inner = new SKRect(r.Left + rimWidth, r.Top + rimWidth, r.Right - rimWidth, r.Bottom - rimWidth * 1.8f);
        using var innerPath = RoundRect(inner, Math.Max(1, radius - rimWidth));
        using (var face = Fill(top))
        {
            face.Shader = Vertical(inner.Top, inner.Bottom, Palette.Lighten(top, 0.15f), top, bottom);
            c.DrawPath(innerPath, face);
        }
        // Lighter top edge.
        using (var lip = Stroke(new SKColor(255, 255, 255, 130), Math.Max(1.5f, rimWidth * 0.7f)))
        {
            c.Save();
            c.ClipRect(new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * 0.45f));
            var lipRect = new SKRect(inner.Left + 1, inner.Top + 1, inner.Right - 1, inner.Bottom - 1);
            c.DrawRoundRect(lipRect, radius - rimWidth - 1, radius - rimWidth - 1, lip);
            c.Restore();
        }
        if (gloss)
        {
            var g = new SKRect(inner.Left + inner.Height * 0.12f, inner.Top + inner.Height * 0.08f,
                inner.Right - inner.Height * 0.12f, inner.Top + inner.Height * 0.48f);
            using var gp = Fill(SKColors.White);
            gp.Shader = Vertical(g.Top, g.Bottom, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 10));
            float gr = Math.Min(g.Height / 2, radius);
            c.DrawRoundRect(g, gr, gr, gp);
        }
    }

    /// <summary>A round glossy button body (a disc) with the same layers as a pill.</summary>
    public static void GlossyDisc(SKCanvas c, float cx, float cy, float radius, SKColor top, SKColor bottom, float shadowDy = 6)
    {
        GlossyBody(c, new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), radius, top, bottom, shadowDy,
            Math.Max(3, radius * 0.07f));
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, double rotation = -DMath.Pi / 2)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            double a = rotation + i * DMath.Pi / points;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + r * DMath.CosF(a);
            float y = cy + r * DMath.SinF(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>Rounds the corners of a polygon path.</summary>
    public static SKPath Rounded(SKPath source, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        using var dst = new SKPathBuilder();
        paint.GetFillPath(source, dst);
        return dst.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        return p.Detach();
    }

    /// <summary>
    /// A round light whose brightness falls as (1 - d²)²: a bright core, a long soft shoulder and
    /// exactly nothing at the radius, with no kink where a linear gradient would show a cone.
    /// Stacked additively, such lights blend into one another instead of into rings.
    /// </summary>
    public static void GlowDot(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        const int Stops = 9;
        var colors = new SKColor[Stops];
        var pos = new float[Stops];
        for (int i = 0; i < Stops; i++)
        {
            float d = i / (float)(Stops - 1);
            float k = (1 - d * d) * (1 - d * d);
            colors[i] = color.WithAlpha((byte)Math.Round(color.Alpha * k));
            pos[i] = d;
        }
        using var p = Fill(color);
        p.Shader = Radial(cx, cy, r, colors, pos);
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>A <see cref="GlowDot"/> stretched to an ellipse with half-axes rx, ry.</summary>
    public static void GlowEllipse(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(1, ry / rx);
        GlowDot(c, 0, 0, rx, color);
        c.Restore();
    }

    /// <summary>Draws a soft round light (bokeh, glow) by radial gradient.</summary>
    public static void SoftDot(SKCanvas c, float cx, float cy, float r, SKColor color, float core = 0f)
    {
        using var p = Fill(color);
        var clear = color.WithAlpha(0);
        p.Shader = Radial(cx, cy, r, new[] { color, color, clear }, new[] { 0f, core, 1f });
        c.DrawCircle(cx, cy, r, p);
    }
}
