using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Collects textured quads (any four corners, so turned, squeezed and skewed sprites are drawn as
/// they are) and sends them to the GPU in as few calls as possible: a flush happens only when the
/// texture or the blend changes, or the buffer is full. Everything is premultiplied alpha.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 2048;

    /// <summary>Additive light for premultiplied colours: add what the source brings, keep the rest.</summary>
    public static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private int _quads;
    private Texture2D? _texture;
    private BlendState _blend = BlendState.AlphaBlend;
    private bool _begun;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
    }

    /// <summary>GPU draw calls since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads sent since the last <see cref="ResetCounters"/>.</summary>
    public int QuadsDrawn { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        QuadsDrawn = 0;
    }

    /// <summary>Starts a run of quads whose corner positions <paramref name="projection"/> takes to clip space.</summary>
    public void Begin(Matrix projection)
    {
        _effect.Projection = projection;
        _quads = 0;
        _texture = null;
        _blend = BlendState.AlphaBlend;
        _begun = true;
    }

    /// <summary>
    /// Adds one quad. Corners run top-left, top-right, bottom-left, bottom-right with their texture
    /// coordinates; <paramref name="color"/> must already be premultiplied.
    /// </summary>
    public void Add(Texture2D texture, BlendState blend,
        Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br,
        float u0, float v0, float u1, float v1, XColor color)
    {
        if (!_begun) throw new InvalidOperationException("Begin first");
        if (_quads > 0 && (!ReferenceEquals(texture, _texture) || !ReferenceEquals(blend, _blend) || _quads == MaxQuads)) Flush();
        _texture = texture;
        _blend = blend;
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), color, new Vector2(u0, v0));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new Vector2(u1, v0));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new Vector2(u0, v1));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br, 0), color, new Vector2(u1, v1));
        _quads++;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    private void Flush()
    {
        if (_quads == 0 || _texture == null) return;
        _device.BlendState = _blend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        QuadsDrawn += _quads;
        _quads = 0;
    }

    public void Dispose() => _effect.Dispose();
}
