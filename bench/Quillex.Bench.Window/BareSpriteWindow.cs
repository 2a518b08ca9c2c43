/*
 * Measures how fast a plain sprite loop runs, with everything it draws made in memory. The
 * constructor places the sprites, LoadContent builds the textures, and then Update moves the
 * sprites and Draw times and draws them until FrameTimes is done. With ReportStart set, EndDraw
 * closes the window after its first frame instead, and Report keeps its initial text.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillex.Bench.Window;

/// <summary>
/// N sprites of a 112-pixel piece-sized texture drifting over the window at half size (as the game
/// draws its 2x pictures), drawn with one SpriteBatch in premultiplied alpha, no vsync, no fixed step.
/// </summary>
public sealed class BareSpriteWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _sprites, _frames;
    private readonly Vector2[] _pos, _vel;
    private readonly FrameTimes _times;
    private SpriteBatch _batch = null!;
    private Texture2D _texture = null!;
    private Texture2D? _backdrop;
    private readonly bool _withBackdrop;

    public BareSpriteWindow(int sprites, int frames, int width, int height, bool backdrop)
    {
        _withBackdrop = backdrop;
        _sprites = sprites;
        _frames = frames;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Quillex.Bench.Window";
        _pos = new Vector2[sprites];
        _vel = new Vector2[sprites];
        _times = new FrameTimes(frames);
        // The fixed seed gives repeated runs the same starting places and speeds.
        var rnd = new Random(7);
        for (int i = 0; i < sprites; i++)
        {
            _pos[i] = new Vector2(rnd.Next(width), rnd.Next(height));
            // Speeds are in pixels per second, from -60 to 59 on each axis, so a sprite moves at
            // most one pixel per axis in an update.
            _vel[i] = new Vector2(rnd.Next(-60, 60), rnd.Next(-60, 60));
        }
    }

    public string Report { get; private set; } = "bench: bare no frames";

    /// <summary>Print the wall clock once the first frame is on the screen, then close (start-up timing).</summary>
    public bool ReportStart { get; init; }

    protected override void EndDraw()
    {
        // The base call presents the frame, so the clock has to be read after it.
        base.EndDraw();
        if (!ReportStart) return;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start: first frame at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}"));
        Console.Out.Flush();
        Exit();
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // A soft-edged disc, premultiplied, made here so the benchmark needs no file.
        const int size = 112;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The half pixel measures from pixel centres and keeps the disc symmetric: columns
                // 55 and 56 give -0.5 and 0.5.
                float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f;
                // Alpha is 1 up to 49 pixels from the centre and falls to 0 at 50; at 49.5 it is
                // 0.5, and the colour below is halved with it.
                float a = Math.Clamp(50f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                px[y * size + x] = new Color(0.9f * a, 0.4f * a, 0.3f * a, a);
            }
        _texture = new Texture2D(GraphicsDevice, size, size, false, SurfaceFormat.Color);
        _texture.SetData(px);
        if (_withBackdrop)
        {
            // Twice 480x800, since Draw shows it at half size.
            var sky = new Color[960 * 1600];
            for (int y = 0; y < 1600; y++)
                for (int x = 0; x < 960; x++)
                    sky[y * 960 + x] = new Color(20 + y / 20, 18 + x / 40, 70 + y / 40);
            _backdrop = new Texture2D(GraphicsDevice, 960, 1600, false, SurfaceFormat.Color);
            _backdrop.SetData(sky);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // A constant step, not the elapsed time, makes the motion depend on the number of updates
        // and not on the machine's speed.
        const float dt = 1f / 60f;
        var vp = GraphicsDevice.Viewport;
        for (int i = 0; i < _sprites; i++)
        {
            var p = _pos[i] + _vel[i] * dt;
            // The position past the edge is still stored, and the reversed speed brings it back:
            // at width 480, 479.5 moves to 480.5, then returns to 479.5.
            if (p.X < 0 || p.X > vp.Width) _vel[i].X = -_vel[i].X;
            if (p.Y < 0 || p.Y > vp.Height) _vel[i].Y = -_vel[i].Y;
            _pos[i] = p;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _times.DrawStarts();

        GraphicsDevice.Clear(new Color(12, 12, 16));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (_backdrop != null) _batch.Draw(_backdrop, Vector2.Zero, null, Color.White, 0f, Vector2.Zero, 0.5f, SpriteEffects.None, 0f);
        // The middle of the 112-pixel texture, so each sprite turns about its own centre and _pos
        // is that centre.
        var origin = new Vector2(56, 56);
        for (int i = 0; i < _sprites; i++)
            _batch.Draw(_texture, _pos[i], null, Color.White, i * 0.01f, origin, 0.5f, SpriteEffects.None, 0f);
        _batch.End();
        _times.DrawEnds();
        base.Draw(gameTime);

        if (_times.Done)
        {
            Report = $"bench: bare sprites={_sprites}{(_backdrop != null ? " backdrop" : "")} {_times.Summary()}";
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _texture?.Dispose();
        _backdrop?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
