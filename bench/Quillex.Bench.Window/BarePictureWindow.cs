using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillex.Bench.Window;

/// <summary>How the bare window draws the game's picture.</summary>
public enum PictureForm
{
    /// <summary>Every picture from its own file, in the game's drawing order: a naive program.</summary>
    Unsorted,
    /// <summary>Every picture from its own file, sorted by texture: the fewest texture changes separate files allow.</summary>
    Sorted,
    /// <summary>The game's own textures (its atlas pages), in its drawing order.</summary>
    Atlas,
}

/// <summary>
/// Draws the very quads the game's window drew in one frame (as written by Quillex --bench-quads):
/// the same pictures at the same places and sizes, the same count, with one SpriteBatch in
/// premultiplied alpha, no vsync, no fixed step (or, paced, at MonoGame's default 60 frames a
/// second). Only the game's own work around the drawing is missing, so the game's frame against this one is the cost of everything the game adds.
/// </summary>
public sealed class BarePictureWindow : Game
{
    /// <summary>
    /// Source and destination are summed without an alpha factor because Load has already
    /// multiplied the texture colours by alpha; a SourceAlpha factor here would apply it twice.
    /// </summary>
    private static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "BenchPremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDeviceManager _graphics;
    private readonly FrameTimes _times;
    private readonly PictureForm _form;
    private readonly string _assets;
    private readonly List<Line> _lines;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private SpriteBatch _batch = null!;
    private Item[] _items = Array.Empty<Item>();

    /// <summary>
    /// Uv belongs with Holder and PictureUv with Picture; crossing the pairs would cut out the
    /// wrong region. Corners start with top left, top right and bottom left, the three LoadContent
    /// reads.
    /// </summary>
    private sealed record Line(string Picture, string Holder, float[] Uv, float[] PictureUv, Vector2[] Corners, Color Color, bool Additive);

    private readonly record struct Item(Texture2D Texture, Vector2 Position, Rectangle Source, float Rotation, Vector2 Scale, SpriteEffects Effects, Color Color, bool Additive);

    public BarePictureWindow(string quadsFile, string assetsDir, PictureForm form, int frames, int width, int height, bool paced = false)
    {
        _form = form;
        _assets = assetsDir;
        _lines = Read(quadsFile);
        _times = new FrameTimes(frames);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            // Paced: MonoGame's defaults, a fixed step of 1/60 s and vsync, as a plain MonoGame game runs.
            SynchronizeWithVerticalRetrace = paced,
        };
        IsFixedTimeStep = paced;
        Window.Title = "Quillex.Bench.Window";
    }

    /// <summary>
    /// This first text stays if the window is closed before the last counted frame.
    /// </summary>
    public string Report { get; private set; } = "bench: bare picture no frames";

    public int TextureCount => _textures.Count;

    private static List<Line> Read(string file)
    {
        var list = new List<Line>();
        foreach (var raw in File.ReadLines(file))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            // Fields are taken by position, so a space inside a picture name would shift all later
            // ones, and a line with fewer than 27 fields throws.
            var f = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            var corners = new Vector2[4];
            // Corner k sits in fields 14 + 2k and 15 + 2k: k = 2 reads 18 and 19, and k = 3 ends
            // at 21, just before the colour.
            for (int k = 0; k < 4; k++) corners[k] = new Vector2(F(14 + 2 * k), F(15 + 2 * k));
            list.Add(new Line(f[0], f[3], new[] { F(6), F(7), F(8), F(9) }, new[] { F(10), F(11), F(12), F(13) }, corners,
                new Color(int.Parse(f[22], CultureInfo.InvariantCulture), int.Parse(f[23], CultureInfo.InvariantCulture),
                    int.Parse(f[24], CultureInfo.InvariantCulture), int.Parse(f[25], CultureInfo.InvariantCulture)), f[26] == "1"));
        }
        return list;
    }

    private Texture2D Load(string path)
    {
        // Quads with the same path share one texture, so TextureCount counts distinct textures and
        // UnloadContent disposes each of them once.
        if (_textures.TryGetValue(path, out var t)) return t;
        if (path == "-")
        {
            // The path "-" stands for no file: one white pixel, stretched over the quad, shows the
            // quad's own colour.
            t = new Texture2D(GraphicsDevice, 1, 1, false, SurfaceFormat.Color);
            t.SetData(new[] { Color.White });
        }
        else
        {
            using var fs = File.OpenRead(Path.Combine(_assets, path + ".png"));
            t = Texture2D.FromStream(GraphicsDevice, fs, Premultiply);
        }
        _textures[path] = t;
        return t;
    }

    private static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            // Adding 127 rounds to the nearest value: 201 at alpha 100 gives 20227 / 255 = 79,
            // where plain division would give 78.
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        var items = new List<Item>(_lines.Count);
        foreach (var l in _lines)
        {
            bool own = _form != PictureForm.Atlas;
            var tex = Load(own ? l.Picture : l.Holder);
            var uv = own ? l.PictureUv : l.Uv;
            var effects = SpriteEffects.None;
            float u0 = uv[0], v0 = uv[1], u1 = uv[2], v1 = uv[3];
            // A mirrored picture has its coordinates reversed, but a source rectangle needs a
            // positive size, so they are swapped and the flip is kept as an effect. With a texture
            // 64 wide, u from 0.75 to 0.25 becomes x = 16, width 32, flipped.
            if (u0 > u1) { (u0, u1) = (u1, u0); effects |= SpriteEffects.FlipHorizontally; }
            if (v0 > v1) { (v0, v1) = (v1, v0); effects |= SpriteEffects.FlipVertically; }
            // At least one pixel each way, so that a very thin region still draws and the scale
            // below never divides by zero.
            var src = new Rectangle((int)MathF.Round(u0 * tex.Width), (int)MathF.Round(v0 * tex.Height),
                Math.Max(1, (int)MathF.Round((u1 - u0) * tex.Width)), Math.Max(1, (int)MathF.Round((v1 - v0) * tex.Height)));
            Vector2 tl = l.Corners[0], tr = l.Corners[1], bl = l.Corners[2];
            var across = tr - tl;
            var down = bl - tl;
            // The top edge gives the angle, and the quad turns about its top left corner because
            // Draw passes a zero origin.
            float rotation = MathF.Atan2(across.Y, across.X);
            // Scale is edge length over source size: a top edge 100 long from a source 50 wide
            // gives 2.
            var scale = new Vector2(across.Length() / src.Width, down.Length() / src.Height);
            items.Add(new Item(tex, tl, src, rotation, scale, effects, l.Color, l.Additive));
        }
        if (_form == PictureForm.Sorted)
        {
            // Texture order within each blend, as SpriteSortMode.Texture would, and all alpha quads before the additive ones.
            var ids = new Dictionary<Texture2D, int>();
            // Textures are numbered in order of first appearance; TryAdd leaves the number of one
            // already seen.
            foreach (var it in items) ids.TryAdd(it.Texture, ids.Count);
            // False sorts before true, which puts the alpha quads first; the index as last key
            // keeps the recorded order within a texture.
            items = items.Select((it, i) => (it, i)).OrderBy(p => p.it.Additive).ThenBy(p => ids[p.it.Texture]).ThenBy(p => p.i)
                .Select(p => p.it).ToList();
        }
        _items = items.ToArray();
    }

    protected override void Draw(GameTime gameTime)
    {
        _times.DrawStarts();
        GraphicsDevice.Clear(new Color(12, 12, 16));
        bool open = false, additive = false;
        for (int i = 0; i < _items.Length; i++)
        {
            ref readonly var it = ref _items[i];
            // A batch has a single blend state, so it is ended and reopened only where the blend
            // changes. Deferred mode keeps the array's order, which leaves the number of texture
            // changes to the chosen form.
            if (!open || it.Additive != additive)
            {
                if (open) _batch.End();
                additive = it.Additive;
                _batch.Begin(SpriteSortMode.Deferred, additive ? PremultipliedAdditive : BlendState.AlphaBlend,
                    SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                open = true;
            }
            _batch.Draw(it.Texture, it.Position, it.Source, it.Color, it.Rotation, Vector2.Zero, it.Scale, it.Effects, 0f);
        }
        if (open) _batch.End();
        _times.DrawEnds();
        base.Draw(gameTime);

        // Checked after DrawEnds, so building the report is not part of any measured draw.
        if (_times.Done)
        {
            Report = $"bench: bare picture form={_form.ToString().ToLowerInvariant()} quads={_items.Length} textures={_textures.Count} {_times.Summary()}";
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
