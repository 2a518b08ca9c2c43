using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// The desktop window: owns the scene, steps it once per update, draws what it holds, feeds it the
/// mouse, touches and keys, plays its sounds and tells it about focus and quitting. The window
/// opens at the design size (480x800) or smaller to fit the screen, may be resized and goes
/// fullscreen with F11; the camera's picture keeps its ratio, with dark bars around it.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const string Name = "Quillex";

    /// <summary>The title bar: the game's name and the version every package of this build carries.</summary>
    public static string Title => $"{Name} {ProductVersion.Current}";
    public const int DesignWidth = 480, DesignHeight = 800;
    private const int BenchWarmupFrames = 60;

    private readonly HostOptions _options;
    private readonly TextWriter _stdout;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FrameClock _clock;
    private readonly EngineLog _log = new();

    private Scene _scene = null!;
    private IAudioDevice _audio = null!;
    private readonly Task<IAudioDevice> _audioStart;
    private readonly Task<string> _deviceIdStart;
    private TextureStore _textures = null!;
    private SceneDrawer _drawer = null!;
    private Screenshots _screenshots = null!;
    private SdlInputWatch _watch = null!;
    private bool _watching, _watchTried;
    private FrameCostMeter? _bench;
    private PicturePreloader? _preload;
    private int _benchWarmup;
    private long _frameStart;
    private double _updateMs;
    private long _updateBytes;
    private bool _resizing;
    private (int Width, int Height) _windowedSize;
    private (int X, int Y) _windowedPosition;
    private bool _selfFullScreen;

    // Pads are read once a frame; the keyboard too, but only when SDL's stream cannot be watched.
    private readonly InputState _inputState = new();

    // Polling fallback, used only when SDL's event stream cannot be watched.
    private MouseState _lastMouse;
    private int? _touchId;

    public DesktopGame(HostOptions options, TextWriter stdout)
    {
        _options = options;
        _stdout = stdout;
        _log.Sink = new StderrLogSink();
        _log.DebugEnabled = options.Game.Debug;
        _clock = new FrameClock(options.FixedStep || options.BenchFrames.HasValue);
        // Finding the sound device and hashing the device id touch native libraries that the window
        // does not need; they run while the window and its GL context are made.
        _audioStart = Task.Run(() => MonoGameAudioDevice.Create(_log));
        _deviceIdStart = Task.Run(DesktopPaths.DeviceId);

        var size = options.WindowSize ?? (DesignWidth, DesignHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            PreferMultiSampling = false,
            HardwareModeSwitch = false,
            // A benchmark measures the window's own cost, not the display's refresh rate.
            SynchronizeWithVerticalRetrace = !options.BenchFrames.HasValue,
        };
        Window.Title = Title;
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // The virtual clock is paced at 60 frames a second so a player (or xdotool) can still use it;
        // the benchmark runs flat out.
        IsFixedTimeStep = options.FixedStep && !options.BenchFrames.HasValue;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        if (options.BenchFrames is int frames) _bench = new FrameCostMeter(frames);
        // Room for ten minutes at 60 frames a second; a longer run keeps its first ten minutes.
        else if (options.FrameStats) _bench = new FrameCostMeter(60 * 60 * 10);
    }

    public Scene Scene => _scene;

    protected override void Initialize()
    {
        if (_options.WindowSize == null) FitToScreen();
        Window.ClientSizeChanged += OnClientSizeChanged;
        base.Initialize();
    }

    private void FitToScreen()
    {
        int usableW = 0, usableH = 0, top = 0, bottom = 0, left = 0, right = 0;
        try
        {
            int display = Math.Max(0, Sdl.GetWindowDisplayIndex(Window.Handle));
            if (Sdl.GetDisplayUsableBounds(display, out var r) == 0) { usableW = r.W; usableH = r.H; }
            Sdl.GetWindowBordersSize(Window.Handle, out top, out left, out bottom, out right);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            usableW = mode.Width;
            usableH = mode.Height;
        }
        var (w, h) = Letterbox.OpeningSize(DesignWidth, DesignHeight, usableW - left - right, usableH - top - bottom);
        if (w != _graphics.PreferredBackBufferWidth || h != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
    }

    protected override void LoadContent()
    {
        var game = _options.Game;
        var dataDir = DesktopPaths.DataDirectory(game.DataDirectory);
        Directory.CreateDirectory(dataDir);
        _audio = _audioStart.GetAwaiter().GetResult();
        var settings = SettingsStore.Open(Path.Combine(dataDir, DesktopPaths.SettingsFileName), _log);
        var resources = new ResourceLoader(DesktopPaths.AssetsDirectory(), _log);
        _scene = new Scene(new SceneServices { Log = _log, Settings = settings, Seed = game.Seed, Audio = _audio, Resources = resources });
        _scene.DataDirectory = dataDir;
        _scene.Trace.Enabled = game.Trace;
        var stdout = _stdout;
        _scene.Trace.Sink = line => stdout.WriteLine(line);

        var client = ClientSize();
        _scene.ScreenWidth = client.Width;
        _scene.ScreenHeight = client.Height;
        UpdateViewport();

        _textures = new TextureStore(GraphicsDevice, _log);
        _drawer = new SceneDrawer(GraphicsDevice, _textures);
        // Decoding starts now, on worker threads, while the scene is built; the first page waits for it.
        _preload = PicturePreloader.Start(_scene.Resources.PictureHolders());
        _screenshots = new Screenshots(_options.Screenshots, _log);
        _watch = new SdlInputWatch(_scene.Input);
        _windowedSize = client;

        string what;
        using (_scene.Enter()) what = SceneStarter.Build(_scene, game, _deviceIdStart.GetAwaiter().GetResult());
        UpdateViewport();
        _log.Info($"window: {client.Width}x{client.Height}, showing the {what} scene{(_clock.FixedStep ? ", virtual clock" : "")}");
    }

    private (int Width, int Height) ClientSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void UpdateViewport()
    {
        var (w, h) = ClientSize();
        float aspect = _scene.MainCamera?.aspect ?? DesignWidth / (float)DesignHeight;
        _scene.Viewport = Letterbox.Fit(w, h, aspect);
        _watch?.Decoder.ClientWidth = w;
        _watch?.Decoder.ClientHeight = h;
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (!_watchTried)
        {
            // SDL's event stream is watched from the first frame on, once MonoGame has set it up.
            _watchTried = true;
            _watching = _watch.Start(_log);
        }
        if (_watch.TakeFullScreenRequest()) ToggleFullScreen();
        FollowClientSize();
        float frameDt = (float)Math.Min(0.1, gameTime.ElapsedGameTime.TotalSeconds);
        if (!_watching) PollInput(frameDt);
        _inputState.UpdatePad(MonoGameInput.ReadPad(), frameDt, _scene.Input);

        UpdateViewport();
        if (_preload != null)
        {
            // Until every picture is on the GPU the scene does not start: no page shows before its pictures.
            if (!_preload.Pump(_textures, 8.0))
            {
                base.Update(gameTime);
                return;
            }
            _log.Info($"pictures: {_preload.Count} textures decoded and uploaded in {_preload.ElapsedSeconds * 1000:0} ms");
            _preload = null;
            // The decoded pixels (about a hundred megabytes) are garbage now: collect them while
            // loading rather than in a pause during play.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (_scene.Enter()) _scene.Step(_clock.Next(gameTime.ElapsedGameTime.TotalSeconds));
        _updateBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        UpdateViewport();
        _updateMs = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_preload != null)
        {
            _drawer.DrawLoading(_preload.ShowsBar, _preload.Progress);
            base.Draw(gameTime);
            return;
        }
        long drawStart = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (_scene.Enter()) _drawer.Draw(_scene);
        _sceneDrawn = true;
        long drawBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        _screenshots.AfterDraw(GraphicsDevice, _scene.TimeExact);
        base.Draw(gameTime);

        if (_bench != null)
        {
            if (_benchWarmup < BenchWarmupFrames) _benchWarmup++;
            else _bench.Record(_frameStart, _updateMs, drawMs, _updateBytes, drawBytes);
            if (_bench.Done && _options.BenchFrames.HasValue)
            {
                // The quads are written down in one more frame after the timed ones, so the writing costs them nothing.
                if (_options.BenchQuads != null && _recorder == null)
                {
                    _drawer.Witness = _recorder = new QuadRecorder();
                    return;
                }
                _drawer.Witness = null;
                if (_recorder != null && _options.BenchQuads != null) _recorder.Save(_options.BenchQuads);
                _stdout.WriteLine(BenchReport());
                Exit();
            }
        }
        if (_options.QuitAfter is double quit && _scene.TimeExact >= quit)
        {
            if (_options.FrameStats && _bench != null && !_statsPrinted)
            {
                _statsPrinted = true;
                _stdout.WriteLine(BenchReport());
            }
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_options.ReportStart || _startReported || !_sceneDrawn) return;
        // The first frame of the scene (not of the loading screen before it) has just been
        // presented: what a player sees first, and the end of start-up.
        _startReported = true;
        _stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start: first frame at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}"));
        _stdout.Flush();
        Exit();
    }

    private bool _startReported, _sceneDrawn;

    private bool IsFullScreen => _graphics.IsFullScreen || _selfFullScreen;

    private QuadRecorder? _recorder;
    private bool _statsPrinted;

    private string BenchReport() =>
        _bench!.Report(_options.Game.Demo ? "demo" : "scene", _drawer.LastRenderers, _drawer.LastQuads, _drawer.LastDrawCalls)
        + $" culled={_drawer.LastCulled} loaded_on_draw={_textures.LoadedOnDraw}";

    private void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            _windowedSize = ClientSize();
            _windowedPosition = WindowPosition();
            if (HasWindowManager()) EnterFullScreen();
            else EnterSelfFullScreen();
        }
        else if (_selfFullScreen) LeaveSelfFullScreen();
        else LeaveFullScreen();
        UpdateViewport();
        var (w, h) = ClientSize();
        _log.Info($"window: {(IsFullScreen ? "fullscreen" : "windowed")} {w}x{h}");
    }

    // A window manager answers SDL's fullscreen request; with none (a bare X server) nobody does,
    // and SDL would go on believing in a screen-sized window while the real one kept its size.
    // Asked at every press: a window manager may have been started or stopped since the last one.
    private static bool HasWindowManager()
    {
        try
        {
            if (Sdl.VideoDriver() == "x11") return X11WindowManager.IsRunning() ?? true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        return true;
    }

    private void EnterFullScreen()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _graphics.PreferredBackBufferWidth = mode.Width;
        _graphics.PreferredBackBufferHeight = mode.Height;
        _graphics.IsFullScreen = true;
        Apply();
    }

    private void LeaveFullScreen()
    {
        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        _graphics.IsFullScreen = false;
        Apply();
        MoveWindow(_windowedPosition);
    }

    // Without a window manager the X server does what the program asks directly: the window is
    // placed over the whole display and sized to it, and put back where it was on the way out.
    private void EnterSelfFullScreen()
    {
        var bounds = DisplayBounds();
        Sdl.SetWindowBordered(Window.Handle, 0);
        _graphics.PreferredBackBufferWidth = bounds.W;
        _graphics.PreferredBackBufferHeight = bounds.H;
        Apply();
        MoveWindow((bounds.X, bounds.Y));
        _selfFullScreen = true;
    }

    private void LeaveSelfFullScreen()
    {
        _selfFullScreen = false;
        Sdl.SetWindowBordered(Window.Handle, 1);
        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        Apply();
        MoveWindow(_windowedPosition);
    }

    private void Apply()
    {
        _resizing = true;
        try { _graphics.ApplyChanges(); }
        finally { _resizing = false; }
    }

    private Sdl.Rect DisplayBounds()
    {
        int display = Math.Max(0, Sdl.GetWindowDisplayIndex(Window.Handle));
        if (Sdl.GetDisplayBounds(display, out var r) == 0 && r.W > 0 && r.H > 0) return r;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Sdl.Rect { X = 0, Y = 0, W = mode.Width, H = mode.Height };
    }

    private (int X, int Y) WindowPosition()
    {
        Sdl.GetWindowPosition(Window.Handle, out int x, out int y);
        return (x, y);
    }

    private void MoveWindow((int X, int Y) at) => Sdl.SetWindowPosition(Window.Handle, at.X, at.Y);

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (!_resizing) FollowClientSize();
    }

    // The back buffer follows the window's real client size: after a resize by the player, and also
    // when a fullscreen request was not granted (no window manager), which would otherwise leave a
    // screen-sized picture cropped into the old window.
    private void FollowClientSize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width == pp.BackBufferWidth && b.Height == pp.BackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        if (_scene != null) UpdateViewport();
        _log.Info($"window: client {b.Width}x{b.Height}");
    }

    private void PollInput(float dt)
    {
        var m = Mouse.GetState(Window);
        bool down = m.LeftButton == ButtonState.Pressed, was = _lastMouse.LeftButton == ButtonState.Pressed;
        if (down && !was) _watch.Apply(new RawInput(RawInputKind.PointerDown, m.X, m.Y));
        else if (!down && was) _watch.Apply(new RawInput(RawInputKind.PointerUp, m.X, m.Y));
        else if (m.X != _lastMouse.X || m.Y != _lastMouse.Y)
            _watch.Apply(new RawInput(down ? RawInputKind.PointerMove : RawInputKind.PointerHover, m.X, m.Y));
        _lastMouse = m;

        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (_touchId == null && t.State == TouchLocationState.Pressed)
            {
                _touchId = t.Id;
                _watch.Apply(new RawInput(RawInputKind.PointerDown, t.Position.X, t.Position.Y));
            }
            else if (_touchId == t.Id)
            {
                if (t.State == TouchLocationState.Released || t.State == TouchLocationState.Invalid)
                {
                    _touchId = null;
                    _watch.Apply(new RawInput(RawInputKind.PointerUp, t.Position.X, t.Position.Y));
                }
                else if (t.State == TouchLocationState.Moved) _watch.Apply(new RawInput(RawInputKind.PointerMove, t.Position.X, t.Position.Y));
            }
        }

        var k = Keyboard.GetState();
        _inputState.UpdateKeys(MonoGameInput.KeyBits(k), dt, _scene.Input);
        if (k.IsKeyDown(Keys.F11) && !_lastF11) _watch.Apply(new RawInput(RawInputKind.ToggleFullScreen, 0, 0));
        _lastF11 = k.IsKeyDown(Keys.F11);
    }

    private bool _lastF11;

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (_scene == null) return;
        using var current = _scene.Enter();
        _scene.NotifyApplicationFocus(true);
        _scene.NotifyApplicationPause(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (_scene == null) return;
        using var current = _scene.Enter();
        _scene.NotifyApplicationFocus(false);
        _scene.NotifyApplicationPause(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_scene != null)
        {
            using var current = _scene.Enter();
            _scene.NotifyApplicationQuit();
        }
        if (_options.FrameStats && _bench != null && _drawer != null && !_statsPrinted)
        {
            _statsPrinted = true;
            _stdout.WriteLine(BenchReport());
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _watch?.Dispose();
        _drawer?.Dispose();
        _textures?.Dispose();
        (_audio as IDisposable)?.Dispose();
        base.UnloadContent();
    }
}
