using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Icewake.Platform.Rendering.MonoGame;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Icewake.Window;

/// <summary>
/// The desktop window: runs one engine frame per MonoGame update, draws the game picture into a render
/// target and scales it into the window with its aspect kept. F11 or Alt+Enter toggles fullscreen (as does the
/// game's settings screen, through <see cref="Engine.FullScreen"/>), F12 saves a screenshot; losing or gaining
/// focus is passed to the game. The window's size, place and full screen are remembered in the preferences for
/// the next launch, unless the command line sets the size or full screen itself.
/// </summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    private readonly HostRun run;
    private readonly CloseWatchdog closing;
    private readonly string contentDir;
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private GameSession? session;
    private MonoGameRenderer? renderer;
    private SpriteBatch? present;
    private KeyboardState lastKeys;
    private Point windowedSize;
    private Point windowedPosition;
    private bool applyingSize;
    private readonly FrameStats? stats;
    private long frameBytes, presentTicks;
    private bool liveStats;
    private string? pendingScreenshot;
    private long liveStatsShown;
    private double lastUpdate, lastDraw;
    private int lastDrawCalls;
    private bool frameMeasured;

    private const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullScreenKey = "FullScreen";

    public WindowHost(HostRun run, string contentDir, CloseWatchdog closing)
    {
        this.run = run;
        this.closing = closing;
        this.contentDir = contentDir;
        options = run.Options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Size.X,
            PreferredBackBufferHeight = options.Size.Y,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        windowedSize = options.Size;
        stats = options.Stats ? new FrameStats() : null;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Icewake";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => session?.Engine.NotifyApplicationFocus(true);
        Deactivated += (_, _) =>
        {
            session?.Input.CancelAll();
            session?.Engine.NotifyApplicationFocus(false);
        };
    }

    /// <summary>How the run ended: set when the session stops, else the player closed the window.</summary>
    public (int Code, string Reason) Outcome { get; private set; } = (ExitCode.Done, "the window was closed");

    /// <summary>
    /// What stopped the run from inside the game loop, thrown again by <see cref="RunToEnd"/> once the window
    /// has closed: an exception left to escape MonoGame's loop can hang the process in its shutdown.
    /// </summary>
    private ExceptionDispatchInfo? failure;

    public void RunToEnd()
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            closing.Begin("leaving the game loop", () => HostProgram.EndWith(run, e));
            throw;
        }
        failure?.Throw();
    }

    protected override void LoadContent() => Guard(Start);

    // Start-up, in milliseconds since the process started: for --stats.
    private double windowReadyMs, sessionReadyMs, firstUpdateMs;
    private bool firstShown;

    private static double SinceSpawnMs() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void Start()
    {
        if (stats is not null) windowReadyMs = SinceSpawnMs();
        if (options.Fullscreen) ToggleFullscreen();
        WindowIcon.Apply(Window, GraphicsDevice, Path.Combine(contentDir, "icon.png"), run.Log);
        renderer = new MonoGameRenderer(GraphicsDevice);
        string sprites = Path.Combine(contentDir, "sprites");
        if (Directory.Exists(sprites)) renderer.DecodeAhead(Directory.EnumerateFiles(sprites, "*.png"));
        present = new SpriteBatch(GraphicsDevice);
        IFrameTimer timer = options.FixedRate ? new FixedRateTimer() : new WallClockTimer();
        session = GameSession.Create(run, contentDir, timer, renderer, new MousePointer(CurrentLetterbox));
        // A player's game goes on past a broken behaviour; each fault is logged once and counted.
        session.Engine.Faults.Mode = FaultMode.Log;
        RestoreWindow(session.Engine.Preferences);
        session.Engine.FullScreen = graphics.IsFullScreen;
        session.LoadStartScene();
        if (stats is not null) sessionReadyMs = SinceSpawnMs();
    }

    /// <summary>The size, place and full screen of the last launch, unless this one was told otherwise.</summary>
    private void RestoreWindow(Platform.Storage.PreferenceStore prefs)
    {
        if (options.SizeGiven || options.Fullscreen || options.ScreenshotFile is not null) return;
        int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        // A size from a bigger screen than this one is not kept.
        if (w >= 100 && h >= 100 && w <= mode.Width && h <= mode.Height)
        {
            applyingSize = true;
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
            applyingSize = false;
            windowedSize = new Point(w, h);
        }
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            var at = new Point(Math.Clamp(prefs.GetInt(XKey), 0, Math.Max(0, mode.Width - 100)), Math.Clamp(prefs.GetInt(YKey), 0, Math.Max(0, mode.Height - 100)));
            Window.Position = at;
        }
        if (prefs.GetInt(FullScreenKey) == 1) ToggleFullscreen();
    }

    private void RememberWindow(Platform.Storage.PreferenceStore prefs)
    {
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedPosition = Window.Position;
        }
        if (windowedSize.X > 0 && windowedSize.Y > 0)
        {
            prefs.SetInt(WidthKey, windowedSize.X);
            prefs.SetInt(HeightKey, windowedSize.Y);
        }
        prefs.SetInt(XKey, windowedPosition.X);
        prefs.SetInt(YKey, windowedPosition.Y);
        prefs.SetInt(FullScreenKey, graphics.IsFullScreen ? 1 : 0);
    }

    // Made once: a method group passed as an Action is a new delegate each frame.
    private Action? step;

    protected override void Update(GameTime gameTime) => Guard(step ??= Step);

    private void Guard(Action step)
    {
        if (failure is not null) return;
        try
        {
            step();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
            closing.Begin("leaving the game loop", () => HostProgram.EndWith(run, e));
            Exit();
        }
    }

    private void Step()
    {
        var s = session!;
        if (stats is not null && firstUpdateMs == 0) firstUpdateMs = SinceSpawnMs();
        RecordLastFrame();
        HandleKeys(s);
        // The settings screen asks for full screen through the engine.
        if (s.Engine.FullScreen != graphics.IsFullScreen) ToggleFullscreen();
        if (!graphics.IsFullScreen) windowedPosition = Window.Position;
        // A frame to be saved goes into the render target; the others straight into the window when it can.
        bool capture = pendingScreenshot is not null || (options.ScreenshotFile is not null && s.Engine.Time.FrameCount + 1 >= options.Frames);
        renderer!.WindowArea = capture ? null : CurrentLetterbox().Area;
        long start = FrameStats.Timestamp();
        s.Engine.Tick();
        if (pendingScreenshot is { } shot)
        {
            pendingScreenshot = null;
            SaveScreenshot(s, shot);
        }
        double whole = FrameStats.Seconds(start, FrameStats.Timestamp());
        lastDraw = s.Render.LastDrawSeconds;
        lastUpdate = whole - lastDraw;
        // The copy into the window counts as a draw call when there is one.
        lastDrawCalls = renderer.DrawCalls + (renderer.DrewToWindow ? 0 : 1);
        if (liveStats && stats is not null && FrameStats.Seconds(liveStatsShown, start) >= 1)
        {
            liveStatsShown = start;
            Window.Title = "Icewake · " + stats.Summary();
        }
        if (!s.Finished) return;
        Outcome = s.Outcome("done");
        if (options.ScreenshotFile is { } file && !SaveScreenshot(s, file))
            Outcome = (ExitCode.Failed, $"--screenshot {file}: the picture could not be saved");
        BeginClosing("leaving the game loop");
        Exit();
    }

    /// <summary>
    /// A frame runs from one update to the next, so its bytes include the window's own loop; present is the copy
    /// into the window and the buffer swap.
    /// </summary>
    private void RecordLastFrame()
    {
        long bytes = FrameStats.AllocatedBytes();
        if (stats is not null && frameMeasured)
            stats.Record(lastUpdate, lastDraw, FrameStats.Seconds(0, presentTicks), lastDrawCalls, bytes - frameBytes);
        frameBytes = bytes;
        presentTicks = 0;
        frameMeasured = true;
    }

    protected override void EndDraw()
    {
        long start = FrameStats.Timestamp();
        base.EndDraw();
        presentTicks += FrameStats.Timestamp() - start;
        if (stats is not null && !firstShown && session is not null)
        {
            firstShown = true;
            run.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"start-up: window open {windowReadyMs:0} ms after spawn, game and first scene loaded {sessionReadyMs:0} ms, first update {firstUpdateMs:0} ms, first frame shown {SinceSpawnMs():0} ms"));
        }
        HoldToFrameCap();
    }

    private long lastFrameEnd;

    /// <summary>
    /// Vertical sync holds the loop to the display where the driver honours it; where it does not (a virtual
    /// display, a driver that ignores it) the loop would spin at hundreds of frames a second, so it sleeps out
    /// the rest of the frame's share of a second. A menu or a paused game then costs little.
    /// </summary>
    private void HoldToFrameCap()
    {
        long now = FrameStats.Timestamp();
        if (options.MaxFps > 0 && !options.FixedRate && lastFrameEnd != 0)
        {
            double wait = 1.0 / options.MaxFps - FrameStats.Seconds(lastFrameEnd, now);
            if (wait > 0.0002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = FrameStats.Timestamp();
            }
        }
        lastFrameEnd = now;
    }

    protected override void Draw(GameTime gameTime)
    {
        long start = FrameStats.Timestamp();
        try
        {
            CopyToWindow();
            base.Draw(gameTime);
        }
        finally
        {
            presentTicks += FrameStats.Timestamp() - start;
        }
    }

    private void CopyToWindow()
    {
        if (renderer is { DrewToWindow: true }) return;
        var target = renderer?.Target;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        if (target is not null)
        {
            present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            present.Draw(target, CurrentLetterbox().Area, Color.White);
            present.End();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (stats is not null) run.Log.Info(stats.Report("frame statistics, window"));
        // A signal can stop the window between updates.
        if (session is not null && run.StopSignal != 0) Outcome = session.Outcome("done");
        // The player closed the window, or a signal stopped it: closing starts here.
        BeginClosing("leaving the game loop");
        closing.Step("closing the game session");
        if (session is not null && options.ScreenshotFile is null && !options.SizeGiven) RememberWindow(session.Engine.Preferences);
        session?.Dispose();
        session = null;
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            BeginClosing("closing the game session");
            closing.Step("closing the game session");
            session?.Dispose();
            closing.Step("releasing the game's graphics");
            renderer?.Dispose();
            present?.Dispose();
            closing.Step("waiting for the graphics driver to finish drawing");
            FinishDrawing();
            closing.Step("closing the window and the display connection");
        }
        base.Dispose(disposing);
    }

    /// <summary>Starts the close watchdog with the run's outcome as it stands when it fires.</summary>
    private void BeginClosing(string step) => closing.Begin(step, () => run.End(Outcome.Code, Outcome.Reason));

    /// <summary>
    /// Waits until the driver has drawn everything it was given. Mesa's software renderer can deadlock its
    /// worker threads when the display closes with a frame still being drawn, so nothing is left in flight.
    /// </summary>
    private static void FinishDrawing()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No system OpenGL library: nothing of ours can be in flight.
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>
    /// Worked out afresh from the back buffer on each call. For a 400x800 picture in a 1000x800
    /// buffer the scale is 1 and the area starts at x = 300.
    /// </summary>
    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.Fit(new Point(pp.BackBufferWidth, pp.BackBufferHeight), options.Size);
    }

    private void HandleKeys(GameSession s)
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter)))
        {
            ToggleFullscreen();
            s.Engine.FullScreen = graphics.IsFullScreen;
        }
        if (Pressed(keys, Keys.F3) && stats is not null)
        {
            // The figures so far in the log, and a running summary in the title bar until pressed again.
            liveStats = !liveStats;
            s.Engine.Log.Info(stats.Report("frame statistics so far"));
            if (!liveStats) Window.Title = "Icewake";
        }
        if (Pressed(keys, Keys.F12))
        {
            // Saved after this frame, which is drawn into the render target for it.
            pendingScreenshot = Path.Combine(s.DataDir, "screenshots", $"icewake-{DateTime.Now:yyyyMMdd-HHmmss}-{s.Engine.Time.FrameCount + 1}.png");
        }
        lastKeys = keys;
    }

    /// <summary>
    /// True only on the frame the key goes down, so holding F11 does not flip the mode repeatedly.
    /// </summary>
    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    private bool SaveScreenshot(GameSession s, string file)
    {
        if (renderer?.Target is null || renderer.DrewToWindow) return false;
        try
        {
            renderer.SavePng(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Engine.Log.Error($"screenshot {file} could not be saved: {e.Message}");
            return false;
        }
        s.Engine.Log.Info($"screenshot {Path.GetFullPath(file)} after frame {s.Engine.Time.FrameCount} ({renderer.DrawCalls} draw calls)");
        return true;
    }

    private void ToggleFullscreen()
    {
        applyingSize = true;
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.IsFullScreen = false;
        }
        graphics.ApplyChanges();
        if (!graphics.IsFullScreen) Window.Position = windowedPosition;
        applyingSize = false;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        // Skips changes this class is making itself; in fullscreen the preferred size has to stay
        // that of the display.
        if (applyingSize || graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        // An empty client area, as when minimised, is no valid back buffer size, so the last one
        // is kept.
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        applyingSize = true;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        applyingSize = false;
    }
}
