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
    private readonly EngineLog _log;

    private Scene _scene = null!;
    private IAudioDevice _audio = null!;
    private readonly Task<IAudioDevice> _audioStart;
    private readonly Task<string> _deviceIdStart;
    private readonly ResourceLoader _resources;
    private readonly Task<PicturePreloader> _preloadStart;
    private TextureStore _textures = null!;
    private SceneDrawer _drawer = null!;
    private Screenshots _screenshots = null!;
    private SdlInputWatch _watch = null!;
    private bool _watching, _watchTried;
    private FrameCostMeter? _bench;
    private PicturePreloader? _preload;
    private PictureSwap _swap = null!;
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

    public DesktopGame(HostOptions options, TextWriter stdout) : this(options, stdout, StartPictures(options))
    {
    }

    // Decoding the pictures is the longest part of a start, and needs neither the window nor the
    // GL context: it begins before the base constructor sets up SDL and opens the window. First
    // what the menu can show, which its first frame waits for, then what only the board shows,
    // once the board is asked for. The loader is the scene's own; the scene is built only
    // once the list of pictures is taken.
    private static (EngineLog Log, ResourceLoader Resources, Task<PicturePreloader> Pictures) StartPictures(HostOptions options)
    {
        var log = new EngineLog { Sink = new StderrLogSink(), DebugEnabled = options.Game.Debug };
        var assets = DesktopPaths.AssetsDirectory();
        var resources = new ResourceLoader(assets, log);
        // A window opening tall draws from the sharper pages from the start (PictureSwap follows its height later).
        bool sharper = PictureSet.SharperFor(options.WindowSize?.Height ?? DesignHeight);
        if (sharper)
            log.Info(assets != null && Directory.Exists(Path.Combine(assets, PictureSet.SharperFolder))
                ? $"pictures: a window {options.WindowSize!.Value.Height} pixels high draws from the sharper set ({PictureSet.SharperFolder}/)"
                : $"pictures: a window {options.WindowSize!.Value.Height} pixels high would draw from the sharper set, but there is no {PictureSet.SharperFolder}/");
        var pictures = Task.Run(() =>
        {
            var (menuPictures, boardPictures) = PreloadStages.Split(resources.PictureHolders());
            // The board's pages are decoded once a page that shows them is asked for (or at once,
            // for a scene that does not open on the menu): the menu holds only its own pixels. A run
            // on the virtual clock decodes them while the menu runs instead: there the held press
            // of Play would last as many frames as this machine takes to decode them, and the
            // game's timeline must not depend on the machine.
            return PicturePreloader.Start(menuPictures, boardPictures, deferRest: !options.FixedStep, sharper);
        });
        return (log, resources, pictures);
    }

    private DesktopGame(HostOptions options, TextWriter stdout, (EngineLog Log, ResourceLoader Resources, Task<PicturePreloader> Pictures) early)
    {
        _options = options;
        _stdout = stdout;
        _log = early.Log;
        _resources = early.Resources;
        _preloadStart = early.Pictures;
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
        // The window paces its frames itself (FramePacer, set up once the window is there): MonoGame's
        // fixed step would spin for the last milliseconds of every frame, and its sleep while the window
        // is not active would hold input up. The benchmark runs flat out; so does the loop as it was
        // before pacing, kept for measuring against (QUILLEX_FRAMES=unpaced).
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        _unpaced = options.BenchFrames.HasValue || Environment.GetEnvironmentVariable("QUILLEX_FRAMES") == "unpaced";
        if (_unpaced && options.FixedStep && !options.BenchFrames.HasValue)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
            InactiveSleepTime = TimeSpan.FromMilliseconds(20);
        }
        else if (_unpaced) InactiveSleepTime = TimeSpan.FromMilliseconds(20);
        if (options.FrameStats && !options.BenchFrames.HasValue) _stats = new FrameTally(stdout);
        if (options.BenchFrames is int frames) _bench = new FrameCostMeter(frames);
        // Room for ten minutes at 60 frames a second; a longer run keeps its first ten minutes.
        else if (options.FrameStats) _bench = new FrameCostMeter(60 * 60 * 10);

        // Building the scene and its first step (the controller making the menu, and the runtime
        // preparing what that runs) need neither the window nor the GL context: they run on a
        // worker while the GL context and graphics device are made, at the size the window opens at.
        _opening = OpeningSize();
        _sceneStart = Task.Run(() => MakeScene(_opening));
    }

    // Worked out once: the window opens at the very size the scene takes its first step at.
    private readonly (int Width, int Height) _opening;

    private sealed record SceneAhead(Scene Scene, string What, List<string> HeldTrace, double BuildMs, double StepMs, double ReadyAgeMs);

    private readonly Task<SceneAhead> _sceneStart;

    // Only the worker touches the scene until LoadContent takes it; what the first step traces is
    // held until the first frame is about to be drawn: whoever reads the trace acts on a window
    // that shows the scene.
    private SceneAhead MakeScene((int Width, int Height) size)
    {
        var game = _options.Game;
        var dataDir = DesktopPaths.DataDirectory(game.DataDirectory);
        Directory.CreateDirectory(dataDir);
        var settings = SettingsStore.Open(Path.Combine(dataDir, DesktopPaths.SettingsFileName), _log);
        var scene = new Scene(new SceneServices { Log = _log, Settings = settings, Seed = game.Seed, Audio = _audioStart.GetAwaiter().GetResult(), Resources = _resources });
        scene.DataDirectory = dataDir;
        scene.Trace.Enabled = game.Trace;
        var held = new List<string>();
        scene.Trace.Sink = held.Add;
        scene.ScreenWidth = size.Width;
        scene.ScreenHeight = size.Height;
        scene.Viewport = ViewportFor(size);
        TraceScreen(scene, size, scene.Viewport);
        // The loader's list of pictures is complete before the scene asks it for any.
        _preloadStart.Wait();

        string what;
        long buildStart = Stopwatch.GetTimestamp();
        using (scene.Enter()) what = SceneStarter.Build(scene, game, _deviceIdStart.GetAwaiter().GetResult());
        double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        if (scene.Find(Quillex.Game.Templates.GameScene.RootName)?.GetComponent<Quillex.Game.Shell.GameControl>() is { } control)
        {
            // The board page comes in only once every picture is on the GPU; a press of Play before
            // that is held by the controller and takes effect then. Asking for it starts its pictures.
            _control = control;
            var pictures = _preloadStart.Result;
            control.PageReady = page =>
            {
                if (page == Quillex.Game.Shell.GameControl.MENU_INDEX || _allPicturesIn) return true;
                pictures.StartRest();
                return false;
            };
        }
        if (what != "game") _preloadStart.Result.StartRest();
        long stepStart = Stopwatch.GetTimestamp();
        using (scene.Enter()) scene.Step(_clock.Next(0));
        return new SceneAhead(scene, what, held, buildMs, Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds, _options.ReportStart ? ProcessAgeMs() : 0);
    }

    private volatile bool _allPicturesIn;

    public Scene Scene => _scene;

    protected override void Initialize()
    {
        FitToScreen();
        Window.ClientSizeChanged += OnClientSizeChanged;
        base.Initialize();
    }

    private void FitToScreen()
    {
        var (w, h) = _opening;
        if (w != _graphics.PreferredBackBufferWidth || h != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
    }

    // The size asked for, or the design size made smaller to fit the screen.
    private (int Width, int Height) OpeningSize()
    {
        if (_options.WindowSize is { } asked) return asked;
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
        return Letterbox.OpeningSize(DesignWidth, DesignHeight, usableW - left - right, usableH - top - bottom);
    }

    // How long the process has run: where a start's time goes, in the log of a --report-start run.
    private static double ProcessAgeMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    protected override void LoadContent()
    {
        if (_options.ReportStart) _log.Info($"start: window and graphics device ready {ProcessAgeMs():0} ms after the process started");
        _audio = _audioStart.GetAwaiter().GetResult();
        _textures = new TextureStore(GraphicsDevice, _log);
        _drawer = new SceneDrawer(GraphicsDevice, _textures);
        _preload = _preloadStart.GetAwaiter().GetResult();
        _textures.Sets = _preload.Sets;
        _swap = new PictureSwap(_preload.Sets, _log.Info, _log.Debug);
        _screenshots = new Screenshots(_options.Screenshots, _log);

        var ahead = _sceneStart.GetAwaiter().GetResult();
        if (_options.ReportStart)
            _log.Info($"start: scene built ({ahead.BuildMs:0} ms) and stepped once ({ahead.StepMs:0} ms) on a worker, ready {ahead.ReadyAgeMs:0} ms after the process started");
        _scene = ahead.Scene;
        _buildMs = ahead.BuildMs;
        _firstStepMs = ahead.StepMs;
        var stdout = _stdout;
        // Until the first frame the trace is still held, so what the window adds (its size) keeps its order.
        _scene.Trace.Sink = line =>
        {
            if (_heldTrace != null) _heldTrace.Add(line);
            else stdout.WriteLine(line);
        };
        _heldTrace = ahead.HeldTrace;
        string what = ahead.What;
        // Only the game opens on the menu; the other scenes show the board (or everything) at once.
        _firstNeedsAll = what != "game";

        var client = ClientSize();
        _watch = new SdlInputWatch(_scene.Input);
        _windowedSize = client;
        UpdateViewport();
        if (!_unpaced) _pacer = new FramePacer(_clock.FixedStep ? FramePacer.DefaultRefreshRate : DisplayRefreshRate(), wakeOnInput: !_clock.FixedStep, catchUp: _clock.FixedStep);
        _log.Info($"window: {client.Width}x{client.Height}, showing the {what} scene{(_clock.FixedStep ? ", virtual clock" : "")}, "
            + (_pacer == null ? "frames unpaced" : $"frames paced at {_pacer.RefreshRate:0.##} a second"));
    }

    // The display's refresh rate as SDL knows it; 0 where it does not say.
    private double DisplayRefreshRate()
    {
        try
        {
            int display = Math.Max(0, Sdl.GetWindowDisplayIndex(Window.Handle));
            return Sdl.GetCurrentDisplayMode(display, out var mode) == 0 ? mode.RefreshRate : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    // Minimized or hidden: nothing of the window can be seen.
    private bool WindowHidden()
    {
        try { return (Sdl.GetWindowFlags(Window.Handle) & (Sdl.WindowMinimized | Sdl.WindowHidden)) != 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private (int Width, int Height) ClientSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // The whole design fitted into the window: the one rectangle drawing, input and the trace read
    // the window through. It depends on the window's size alone, never on the scene.
    private static RectF ViewportFor((int Width, int Height) size) => Letterbox.Fit(size.Width, size.Height);

    // The client size the scene's viewport was last worked out for.
    private (int Width, int Height) _viewportFor;

    private void UpdateViewport()
    {
        var (w, h) = ClientSize();
        _viewportFor = (w, h);
        var viewport = ViewportFor((w, h));
        if (viewport != _scene.Viewport) TraceScreen(_scene, (w, h), viewport);
        _scene.ScreenWidth = w;
        _scene.ScreenHeight = h;
        _scene.Viewport = viewport;
        _watch?.Decoder.ClientWidth = w;
        _watch?.Decoder.ClientHeight = h;
    }

    // "screen: 1280x720, design at 424,0 size 432x720": where the design lies in the window, at the
    // start and whenever that changes; the positions traced after it are in that window.
    private static void TraceScreen(Scene scene, (int Width, int Height) size, RectF v)
    {
        if (!scene.Trace.Enabled) return;
        scene.Trace.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"screen: {size.Width}x{size.Height}, design at {v.X:0},{v.Y:0} size {v.Width:0}x{v.Height:0}"));
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = Stopwatch.GetTimestamp();
        _pacer?.FrameStarts(Seconds(_frameStart));
        _composed = _tookPress = false;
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
        if (_preload != null && !PumpPictures())
        {
            base.Update(gameTime);
            return;
        }
        // The set of pages follows the window's height; pages read again go up a band a frame.
        _swap.Follow(GraphicsDevice.PresentationParameters.BackBufferHeight);
        bool swapping = _swap.Busy;
        _swap.Pump(_textures, 2.0, PicturePreloader.SliceBytes);
        if (swapping && !_swap.Busy) ReturnFreedMemory("a swap's", GCCollectionMode.Aggressive);
        long presses = _watch.Presses;
        _tookPress = presses != _pressesTaken;
        _pressesTaken = presses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (_scene.Enter()) _scene.Step(_clock.Next(gameTime.ElapsedGameTime.TotalSeconds));
        _updateBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        UpdateViewport();
        _updateMs = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (_control is { QuitAsked: true })
        {
            // The player answered the menu's quit question: the same close as the window's close
            // button (OnExiting tells the scene, which keeps its records, settings and uploads).
            _log.Info("window: closing, as the player asked on the menu");
            SuppressDraw();
            Exit();
            base.Update(gameTime);
            return;
        }
        if (_pacer != null && !ShowsPicture())
        {
            // Nothing new to show: no drawing and no swap this frame; the scene has stepped all the same.
            SuppressDraw();
            base.Update(gameTime);
            FrameEnds(shown: false, 0, 0);
            WaitForNextFrame(shown: false);
            return;
        }
        base.Update(gameTime);
    }

    private static double Seconds(long timestamp) => timestamp / (double)Stopwatch.Frequency;

    // Whether this frame draws and presents: the picture differs from the one on the screen (or the
    // screen must be drawn again), and the window's state allows a picture now.
    private bool ShowsPicture()
    {
        var pacer = _pacer!;
        if (_watch.TakeRepaintRequest()) _drawer.Invalidate();
        // The loading bar over a held page, the first picture of the scene and a screenshot due are drawn whatever the state.
        if (_preload != null && _heldSince is long since && PicturePreloader.ShouldShowBar(Stopwatch.GetElapsedTime(since).TotalSeconds)) return true;
        bool must = !_sceneDrawn || _screenshots.Due(_scene.TimeExact);
        double now = Seconds(Stopwatch.GetTimestamp());
        bool hidden = WindowHidden();
        // A press on an unfocused window (an X server without a window manager focuses nothing on a
        // click) is answered at once, not at the next of its two pictures a second.
        if (!must && !(_tookPress && !hidden) && !pacer.MayShow(now, IsActive, hidden)) return false;
        bool changed;
        using (_scene.Enter()) changed = _drawer.Compose(_scene);
        _composed = true;
        return changed || must;
    }

    // After the frame: the wait until the next one is due, which input cuts short after a frame that showed nothing.
    private void WaitForNextFrame(bool shown)
    {
        if (_pacer == null) return;
        long now = Stopwatch.GetTimestamp();
        if (shown) _pacer.Shown(Seconds(now));
        var (seconds, inputWakes) = _pacer.After(Seconds(now), shown);
        if (seconds <= 0) return;
        // Whole milliseconds, rounded up: a frame never starts before it is due.
        int ms = (int)Math.Ceiling(seconds * 1000);
        if (inputWakes && _watching)
        {
            // SDL's wait leaves the event queued for MonoGame's own loop; the watch has seen it by then.
            try
            {
                Sdl.WaitEventTimeout(IntPtr.Zero, ms);
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Thread.Sleep(ms);
    }

    // Uploads what is decoded; false while the first page cannot be shown yet.
    private bool PumpPictures()
    {
        var p = _preload!;
        if (!_firstStarted)
        {
            // Before the first frame, whole pictures at a time and only the first page's: the window
            // shows nothing else, and the rest goes up between the frames that follow.
            bool done = p.Pump(_textures, double.MaxValue, firstOnly: !_firstNeedsAll);
            if (!(_firstNeedsAll ? done : p.FirstDone))
            {
                // Until the bar is due the loading screen shows nothing: wait here for the decoders
                // rather than present empty frames, which would put a swap between the uploads.
                // A tenth of a second at most, so the window still answers its events.
                long waitStart = Stopwatch.GetTimestamp();
                while (!(_firstNeedsAll ? done : p.FirstDone) && !PicturePreloader.ShouldShowBar(p.ElapsedSeconds)
                    && Stopwatch.GetElapsedTime(waitStart).TotalMilliseconds < 100)
                {
                    p.WaitForDecoded(10);
                    done = p.Pump(_textures, double.MaxValue, firstOnly: !_firstNeedsAll);
                }
                if (!(_firstNeedsAll ? done : p.FirstDone)) return false;
            }
            _firstStarted = true;
            if (_heldTrace != null)
            {
                var held = _heldTrace;
                _heldTrace = null;
                foreach (var line in held) _scene.Trace.Sink?.Invoke(line);
            }
            if (_options.ReportStart)
            {
                double age = ProcessAgeMs();
                _log.Info($"start: the first page's pictures on the GPU {age:0} ms after the process started");
                _log.Info($"start: {p.FirstPixels} pixels decoded for the first page, the decoders started {age - p.ElapsedSeconds * 1000:0} ms after the process: {p.FirstDecodeTimes()} ms after that");
            }
            _log.Info($"pictures: {(done ? p.Count : p.FirstCount)} of {p.Count} textures decoded and uploaded before the first page in {p.ElapsedSeconds * 1000:0} ms"
                + $" (decoded at {p.FirstDecodedSeconds * 1000 ?? 0:0} ms, {p.UploadMs:0} ms of uploads, scene built in {_buildMs:0} ms and its first step taken in {_firstStepMs:0} ms while the window opened)");
        }
        else if (_control?.HeldPage != null)
        {
            // The player waits for the board: upload as fast as the frame allows.
            _heldSince ??= Stopwatch.GetTimestamp();
            p.Pump(_textures, 8.0);
        }
        // The page on screen runs: a band of rows a frame, so its frames stay smooth.
        else p.Pump(_textures, 2.0, PicturePreloader.SliceBytes);
        if (!_firstCollected && _sceneDrawn && p.FirstDone && (p.RestStarted || p.HeldBytes == 0))
        {
            // The first stage's decode buffers are garbage now and the rest may not be asked for
            // soon (once it is, the collection after its last upload takes them all).
            _firstCollected = true;
            if (!p.RestStarted) ReturnFreedMemory("the first page's", GCCollectionMode.Forced);
        }
        if (p.Done)
        {
            _log.Info($"pictures: all {p.Count} textures on the GPU {p.ElapsedSeconds * 1000:0} ms after the start"
                + (p.FirstCount < p.Count ? $" (the rest decoded: {p.DecodeTimes(first: false)} ms)" : ""));
            _preload = null;
            _allPicturesIn = true;
            _heldSince = null;
            // The last decode buffers are garbage now: collect them while the page shows rather
            // than in a pause during play.
            ReturnFreedMemory("the last", GCCollectionMode.Aggressive);
        }
        return true;
    }

    // A full collection. After the last decode an aggressive one, which also gives the freed space
    // back to the system (the runtime would keep it committed for allocations the game never
    // makes): on a board 40 MB less resident. After the first stage a plain one does as well for
    // the menu and takes less of the menu's second frame.
    private void ReturnFreedMemory(string buffers, GCCollectionMode mode)
    {
        long start = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, mode, blocking: true, compacting: mode == GCCollectionMode.Aggressive);
        _log.Debug($"pictures: {buffers} decode buffers collected ({mode}) in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    private bool _firstStarted, _firstNeedsAll, _firstCollected;
    private double _buildMs, _firstStepMs;
    private List<string>? _heldTrace;
    private Quillex.Game.Shell.GameControl? _control;
    private long? _heldSince;

    protected override void Draw(GameTime gameTime)
    {
        if (_preload != null && !_firstStarted)
        {
            _drawer.DrawLoading(_preload.ShowsBar, _preload.FirstProgress);
            base.Draw(gameTime);
            return;
        }
        if (_preload != null && _heldSince is long since && PicturePreloader.ShouldShowBar(Stopwatch.GetElapsedTime(since).TotalSeconds))
        {
            // Play was pressed before the board's pictures were in, and the wait is long enough to show.
            _drawer.DrawLoading(true, _preload.Progress);
            base.Draw(gameTime);
            return;
        }
        long drawStart = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The window may have changed size since the frame was composed (its events come between
        // the update and the drawing): the picture is then worked out again for the new size, not
        // drawn where the old one had the design.
        if (ClientSize() != _viewportFor)
        {
            UpdateViewport();
            _composed = false;
        }
        using (_scene.Enter())
        {
            if (!_composed) _drawer.Compose(_scene);
            _drawer.Render();
        }
        if (!_sceneDrawn && _options.ReportStart)
            _log.Info($"start: first scene drawn {ProcessAgeMs():0} ms after the process started (step {_updateMs:0} ms, drawing {Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds:0} ms)");
        _sceneDrawn = true;
        long drawBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        _screenshots.AfterDraw(GraphicsDevice, _scene.TimeExact);
        base.Draw(gameTime);
        FrameEnds(shown: true, drawMs, drawBytes);
    }

    // Every frame of the scene ends here, whether it showed a picture or not.
    private void FrameEnds(bool shown, double drawMs, long drawBytes)
    {
        _stats?.Frame(Stopwatch.GetTimestamp(), shown, _tookPress, IsActive, _stats != null && WindowHidden());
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
        if (_tookPress && _sceneDrawn) _stats?.Presented(Stopwatch.GetTimestamp(), _watch.LastPressAt);
        ReportStartOnce();
        WaitForNextFrame(shown: true);
    }

    private void ReportStartOnce()
    {
        if (!_options.ReportStart || _startReported || !_sceneDrawn) return;
        // The first frame of the scene (not of the loading screen before it) has just been
        // presented: what a player sees first, and the end of start-up.
        _startReported = true;
        _log.Info($"start: first frame presented {ProcessAgeMs():0} ms after the process started"
            + $" ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, on all threads)");
        _stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start: first frame at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}"));
        _stdout.Flush();
        Exit();
    }

    private bool _startReported, _sceneDrawn;

    // The frame loop's pacing (null: flat out, for the benchmark, or as before pacing).
    private readonly bool _unpaced;
    private FramePacer? _pacer;
    private readonly FrameTally? _stats;
    private bool _composed, _tookPress;
    private long _pressesTaken;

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
