using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quorvel.Desktop.Input;
using Quorvel.Desktop.Platform;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop;

/// <summary>
/// The window: runs the engine's frame loop and draws its draw list into whatever size the window has, at the
/// window's own pixels. The canvas takes the window's shape (portrait, or landscape for a scene arranged for it), so
/// bars show only beyond the shapes a canvas takes. A frame that would look like the last one drawn is not drawn again.
/// </summary>
public sealed class QuorvelGame : Game
{
    private const float MaxFrameSeconds = 0.1f;
    private static readonly XnaColor BarColor = new(8, 9, 13);

    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private readonly Engine.InputScript? _script;
    private readonly Func<FontLibrary> _takeFonts;
    private readonly FirstFrameAhead _ahead;
    private bool _aheadTaken;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowInput _input = new();

    private CanvasRenderer? _renderer;
    private Letterbox _box;
    private long _drawnVersion = -1;
    private Letterbox _drawnBox;
    private long _updates;
    private Point _windowedSize;
    private readonly WindowSize _firstSize;
    private readonly WindowSize _minimumSize;
    private bool _unfocused;
    private double _runSeconds;
    private bool _finishing;
    private long _frames;
    // Garbage made frame after frame turns into collections a player sees as hitches; the closing line says how
    // much the window's thread made once the start is over.
    private const double SettledAfterSeconds = 2;
    private (long frames, long bytes)? _settledFrom;
    private long _bytesAtLastFrame, _framesThatAllocated;
    private readonly System.Diagnostics.Stopwatch _frameClock = new();
    private bool _firstFrameDrawn;

    /// <summary>Set when the screenshot could not be written; the host turns it into the exit code.</summary>
    public bool failed { get; private set; }

    /// <summary>The windowed size the player last gave the window, when it differs from the one it opened at.</summary>
    public WindowSize? resizedTo { get; private set; }

    public QuorvelGame(Runtime runtime, DesktopOptions options, Func<FontLibrary> fonts, Engine.InputScript? script, FirstFrameAhead ahead, WindowSize? remembered)
    {
        _runtime = runtime;
        _options = options;
        _script = script;
        _takeFonts = fonts;
        _ahead = ahead;
        // The window library is running from here on (the base constructor started it), so the display can be asked.
        var usable = SdlWindowCalls.UsableArea(Window.Handle) ?? DisplayModeLessPanel();
        _minimumSize = WindowFit.MinimumFor(usable.width, usable.height);
        _firstSize = options.windowSizeGiven
            ? new WindowSize(options.windowWidth, options.windowHeight)
            : WindowFit.Choose(usable.width, usable.height, remembered);
        Log.Info($"Display area for windows {usable}; window {_firstSize} " +
                 (options.windowSizeGiven ? "(--window)" : remembered is { } r ? $"(remembered {r})" : "(fitted to the display)"));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _firstSize.width,
            PreferredBackBufferHeight = _firstSize.height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false, // full screen is a borderless window
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing is depth tested: without the buffer the driver neither keeps nor clears one.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Quorvel";
        Window.AllowUserResizing = true;
        _windowedSize = new Point(_firstSize.width, _firstSize.height);
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    private static WindowSize DisplayModeLessPanel()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new WindowSize(mode.Width, mode.Height - WindowFit.PanelAllowance);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The display size is unknown ({e.GetType().Name}); the window opens at its default size.");
            return new WindowSize(0, 0);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        // Full screen and a maximised window are states of the window, not a size the player picked.
        if (_graphics.IsFullScreen || SdlWindowCalls.IsMaximized(Window.Handle)) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        // Without a window manager nothing holds the minimum; the next start does.
        var size = new WindowSize(Math.Max(b.Width, _minimumSize.width), Math.Max(b.Height, _minimumSize.height));
        resizedTo = size == _firstSize ? null : size;
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        if (_unfocused && _options.pauseWhenUnfocused) Log.Info("Window in front again: the game clock runs.");
        _unfocused = false;
        base.OnActivated(sender, args);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        if (!_unfocused && _options.pauseWhenUnfocused) Log.Info("Window in the background: the game clock is paused.");
        _unfocused = true;
        base.OnDeactivated(sender, args);
    }

    /// <summary>True while the game clock stands still because the window is in the background.</summary>
    public bool paused => _unfocused && _options.pauseWhenUnfocused;

    protected override void Initialize()
    {
        _input.Attach(Window);
        _input.keyPressed += OnWindowKey;
        SdlWindowCalls.SetMinimumSize(Window.Handle, _minimumSize);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        // The first scene was built, and its first frame run, while the device was made; the renderer takes the
        // fonts, and the main thread the runtime, once that work is joined.
        _renderer = new CanvasRenderer(GraphicsDevice, () =>
        {
            _ahead.Join();
            return _takeFonts();
        });
        // Shared pictures are drawn by this renderer, on this thread, between frames.
        Quorvel.Platform.PlatformServices.pictures = new CardPictures(GraphicsDevice, _renderer);
        Log.Info($"Window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, " +
                 $"graphics {GraphicsDevice.Adapter.Description}");
        if (RasterizerThreads.Running() is > 0 and var threads)
            Log.Info($"Software rasteriser: {threads} drawing threads");
        _frameClock.Start();
    }

    private void OnWindowKey(KeyCode k)
    {
        if (k == KeyCode.F11) ToggleFullScreen();
    }

    private void ToggleFullScreen()
    {
        try
        {
            if (!_graphics.IsFullScreen)
            {
                var b = Window.ClientBounds;
                _windowedSize = new Point(b.Width, b.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
                Log.Info($"Full screen {mode.Width}x{mode.Height}");
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _graphics.ApplyChanges();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "switching full screen");
        }
    }

    protected override void Update(GameTime gameTime)
    {
        var real = gameTime.ElapsedGameTime.TotalSeconds;
        _runSeconds += real;
        var pp = GraphicsDevice.PresentationParameters;
        // A resize or full screen changes the canvas at once; --shape holds it to the shape asked for.
        if (_options.shape is { } shape) _runtime.ui.SetWindow(shape.width, shape.height);
        else _runtime.ui.SetWindow(pp.BackBufferWidth, pp.BackBufferHeight);
        _box = Fit(pp);

        var running = !paused;
        _input.DrainKeyboard(_runtime.input, running);
        var client = Window.ClientBounds;
        _input.PollMouse(_runtime.input, _box, new Point(pp.BackBufferWidth, pp.BackBufferHeight), new Point(client.Width, client.Height), running);
        if (!_aheadTaken)
            _aheadTaken = true; // this first update's frames already ran on the worker; its input waits for the next
        else if (running)
        {
            try
            {
                for (var i = 0; i < _options.speed; i++)
                {
                    _script?.BeforeFrame(_runtime);
                    _runtime.Tick((float)Math.Min(real, MaxFrameSeconds));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The engine already keeps component errors inside the frame; this is the last line of defence.
                Log.Exception(e, "the frame loop");
            }
        }
        // A scene that came in during the frames may take another canvas.
        _box = Fit(pp);
        if (_options.exitAfterSeconds is { } limit && _runSeconds >= limit && !_finishing)
            _finishing = true; // the next draw takes the screenshot, if any, then the loop ends
        base.Update(gameTime);
        _updates++;
        // The window's own news is taken every frame, so it cannot pile up behind a frame drawn for another reason.
        var windowNews = _input.WindowNeedsRedraw();
        if (!_finishing && !windowNews && _runtime.ui.drawListVersion == _drawnVersion && _box == _drawnBox)
            SuppressDraw(); // the picture on screen is still right
        // The window library runs one update before its loop; pacing that would only hold back the first picture.
        if (_firstFrameDrawn) LimitFrameRate();
    }

    private Letterbox Fit(PresentationParameters pp)
    {
        var c = _runtime.ui.canvas;
        return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, c.width, c.height);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        if (_finishing && _options.screenshotPath is { } path) SaveScreenshot(path);
        var pp = device.PresentationParameters;
        _renderer!.Draw(_runtime.ui.drawList, pp.BackBufferWidth, pp.BackBufferHeight, _box, BarColor);
        _drawnVersion = _runtime.ui.drawListVersion;
        _drawnBox = _box;
        base.Draw(gameTime);
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame drawn {sinceStart.TotalSeconds:F3} s after the process started");
            StartProfile.End();
        }

        _frames++;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_settledFrom == null && _runSeconds >= SettledAfterSeconds)
            _settledFrom = (_frames, allocated);
        else if (_settledFrom != null && allocated != _bytesAtLastFrame)
            _framesThatAllocated++; // garbage made every frame shows here in every frame, a one-off (a reply arriving) in one
        _bytesAtLastFrame = allocated;
        if (_finishing)
        {
            var garbage = _settledFrom is { } s && _frames > s.frames
                ? $", {(allocated - s.bytes) / (_frames - s.frames)} bytes allocated per drawn frame after the first {SettledAfterSeconds} s, " +
                  $"in {_framesThatAllocated} of {_frames - s.frames} frames"
                : "";
            Log.Info($"{_frames} frames in {_runSeconds:F1} s ({_frames / Math.Max(0.001, _runSeconds):F0} per second); " +
                     $"{_updates} updates, {_renderer.lastDrawCalls} draw calls in the last frame, {_renderer.glyphTextureCount} glyph textures{garbage}");
            Exit();
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The picture is the whole canvas at its own size and shape, whatever the window's size.
            var size = _runtime.ui.canvas;
            int w = (int)size.width, h = (int)size.height;
            using var canvas = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(canvas);
            try { _renderer!.Draw(_runtime.ui.drawList, w, h, Letterbox.Fit(w, h, w, h), BarColor); }
            finally { GraphicsDevice.SetRenderTarget(null); }
            using (var fs = File.Create(full))
                canvas.SaveAsPng(fs, w, h);
            Log.Info($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failed = true;
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Vertical sync paces the loop on a 60 Hz display, and then this never waits. Where it has no effect (a virtual
    /// display, a driver that ignores it, a faster screen) frames would run as fast as they can, so the loop sleeps
    /// off what is left of a 60th of a second.
    /// </summary>
    private void LimitFrameRate()
    {
        const double target = 1.0 / 60;
        var left = target - _frameClock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        _frameClock.Restart();
    }

    protected override void UnloadContent()
    {
        _input.keyPressed -= OnWindowKey;
        Window.ClientSizeChanged -= OnClientSizeChanged;
        _input.Detach(Window);
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
