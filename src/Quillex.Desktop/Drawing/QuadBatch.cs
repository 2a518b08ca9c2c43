using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Sends a frame's quads (any four corners, so turned, squeezed and skewed sprites are drawn as
/// they are) to the GPU in as few calls as possible: one call per run of quads that share a
/// texture and a blend, split only where a run outgrows the index buffer. Everything is
/// premultiplied alpha.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 2048;

    public const int Opaque = 0, Alpha = 1, Additive = 2;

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
    private readonly short[] _indices = new short[MaxQuads * 6];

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

    public static BlendState StateOf(int blend) => blend switch
    {
        Opaque => BlendState.Opaque,
        Additive => PremultipliedAdditive,
        _ => BlendState.AlphaBlend,
    };

    /// <summary>Draws every run of <paramref name="frame"/> through its projection, into the device's current viewport.</summary>
    public void Submit(QuadFrame<Texture2D> frame)
    {
        _effect.Projection = frame.View.Projection;
        var vertices = frame.VertexArray;
        foreach (var run in frame.Runs)
        {
            _device.BlendState = StateOf(run.Blend);
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = RasterizerState.CullNone;
            _effect.Texture = run.Texture;
            for (int done = 0; done < run.Count; done += MaxQuads)
            {
                int quads = Math.Min(MaxQuads, run.Count - done);
                foreach (var pass in _effect.CurrentTechnique.Passes)
                {
                    pass.Apply();
                    _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, (run.First + done) * 4, quads * 4, _indices, 0, quads * 2);
                }
                DrawCalls++;
                QuadsDrawn += quads;
            }
        }
    }

    public void Dispose() => _effect.Dispose();
}
