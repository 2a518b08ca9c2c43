using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillex.Desktop.Drawing;

/// <summary>Where a frame's quads land: the back buffer's size, the camera's viewport in it and the projection.</summary>
public readonly record struct FrameView(int BufferWidth, int BufferHeight, int X, int Y, int Width, int Height, Matrix Projection);

/// <summary>
/// One frame's picture as the GPU would receive it, kept on the CPU: every quad's four corners
/// (place, colour, texture coordinates) in drawing order, and the runs of quads that share a
/// texture and a blend. Two frames with the same view, runs and vertex bytes draw the same
/// pixels, which is how the window knows that nothing on the screen has changed: the comparison
/// is of the quads themselves, so any tween, animation, effect or text that moves shows up
/// without the game saying so. Comparing is a memory compare of a few kilobytes.
/// </summary>
/// <typeparam name="TTexture">The texture a run draws from (the GPU texture in the window).</typeparam>
public sealed class QuadFrame<TTexture> where TTexture : class
{
    /// <summary>A run of quads drawn from one texture in one blend.</summary>
    public readonly record struct Run(TTexture Texture, int Blend, int First, int Count);

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[512 * 4];
    private readonly List<Run> _runs = new(64);
    private int _quads;

    public FrameView View { get; private set; }

    /// <summary>Whether the frame holds a picture at all (false before the first <see cref="Begin"/>).</summary>
    public bool Begun { get; private set; }

    public int QuadCount => _quads;

    public IReadOnlyList<Run> Runs => _runs;

    public ReadOnlySpan<VertexPositionColorTexture> Vertices => _vertices.AsSpan(0, _quads * 4);

    /// <summary>The array behind <see cref="Vertices"/>, for handing to the GPU.</summary>
    public VertexPositionColorTexture[] VertexArray => _vertices;

    public void Begin(FrameView view)
    {
        View = view;
        Begun = true;
        _runs.Clear();
        _quads = 0;
    }

    /// <summary>Adds one quad; corners top-left, top-right, bottom-left, bottom-right.</summary>
    public void Add(TTexture texture, int blend, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br,
        float u0, float v0, float u1, float v1, Microsoft.Xna.Framework.Color color)
    {
        int last = _runs.Count - 1;
        if (last >= 0 && ReferenceEquals(_runs[last].Texture, texture) && _runs[last].Blend == blend)
            _runs[last] = _runs[last] with { Count = _runs[last].Count + 1 };
        else _runs.Add(new Run(texture, blend, _quads, 1));
        if ((_quads + 1) * 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(tl, 0), color, new Vector2(u0, v0));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new Vector2(u1, v0));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new Vector2(u0, v1));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br, 0), color, new Vector2(u1, v1));
        _quads++;
    }

    /// <summary>True when both frames would put the very same pixels on the screen.</summary>
    public bool SamePicture(QuadFrame<TTexture> other)
    {
        if (!Begun || !other.Begun || View != other.View || _quads != other._quads || _runs.Count != other._runs.Count) return false;
        for (int i = 0; i < _runs.Count; i++)
        {
            var a = _runs[i];
            var b = other._runs[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Blend != b.Blend || a.First != b.First || a.Count != b.Count) return false;
        }
        return MemoryMarshal.AsBytes(Vertices).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices));
    }
}
