using System.Diagnostics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using BusGame.State;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// The window and its loop: one engine frame per drawn frame with the real frame time, then sound; the world and the
/// interface are drawn, and while the GL paints them the next engine frame runs before the picture is presented.
/// Focus, minimise and close become the engine's application events. The window closes on its close
/// button, on Ctrl+Q and when the game asks to quit; F11 switches between a window and the whole screen.
/// </summary>
internal sealed class GameWindow
{
    public const string Title = "Bus Trail";
    private readonly DesktopOptions _options;
    private readonly World _world;
    private readonly FrameStats? _stats;
    private (int Width, int Height) _windowed;

    public GameWindow(DesktopOptions options, World world, FrameStats? stats)
    {
        _options = options;
        _world = world;
        _stats = stats;
        _windowed = (options.Width, options.Height);
    }

    /// <summary>Seconds from process start to the first frame on screen.</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>
    /// Goes up before the frame is presented, so during the first pass it already reads 1 when the
    /// frame limit is tested.
    /// </summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Waits until the world's first scene is built; called once the window is open, before the first frame.</summary>
    public Action? WorldReady { get; init; }

    /// <summary>True when a window can be opened here; otherwise <paramref name="reason"/> says why in one sentence.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = string.Empty;
        // Only Linux is checked, and either variable is enough. A true result does not prove that
        // a window will open, so Run still tests for a ready window.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "No display found: run the game on a desktop, or under xvfb-run, or use --headless.";
            return false;
        }

        return true;
    }

    public int Run()
    {
        bool bench = _options.Bench;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // The benchmark draws what it always drew, whatever the player chose, so its figures compare across runs.
        var player = GameSettings.Current.Player;
        if (bench)
        {
            RenderQuality.Level = RenderQuality.High;
        }
        else if (RenderQuality.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened: no usable display or OpenGL 3.3 driver was found.");
            return 3;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        ShareSheet.Clipboard = static text => Raylib.SetClipboardText(text);
        WindowEventHook.Install();
        if (_options.Fullscreen || (!bench && PrefStore.GetInt(PrefKeys.Fullscreen) == 1))
        {
            SetFullscreen(true);
        }

        int fullscreenPref = PrefStore.GetInt(PrefKeys.Fullscreen);
        var sizeApplied = (player.WindowWidth, player.WindowHeight);
        if (!bench && !_options.SizeGiven && sizeApplied != (0, 0))
        {
            ApplyWindowSize(sizeApplied);
        }

        var autoQuality = new AutoQuality();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var textures = new TextureCache();
        var fonts = new FontLibrary();
        var targets = new RenderTargetCache();
        var world3d = new WorldRenderer(textures, targets);
        Action<Scene> betweenScenes = _ => world3d.SceneUnloaded();
        _world.SceneUnloaded += betweenScenes;
        LoadCycleBench.Drawing = () => (world3d.DrawCalls, world3d.Sorted.Batches, world3d.Sorted.Loose);
        if (_stats != null && Environment.GetEnvironmentVariable("BUSGAME_VERTEX_TALLY") != null)
        {
            world3d.VerticesByMesh = new Dictionary<string, long>();
        }
        var ui = new InterfaceRenderer(fonts, textures, targets);
        var sound = new SoundPlayer();
        Log.Info(fonts.Path != null ? $"Font: {fonts.Path} ({fonts.GlyphCount} glyphs)." : "Font: built-in.");

        WorldReady?.Invoke();
        int appliedRate = int.MinValue;
        bool focused = true, minimised = false;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool first = true;
        int limit = _options.Frames;
        double simulateMs = 0;

        // One engine frame: the real time since the last, the input the window last polled, then sound and the
        // renderer's sorting of what the frame left still. False when the player pressed the quit chord.
        bool Simulate()
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = first || _options.FixedStep ? 1.0 / 60.0 : now - last;
            last = now;
            InputBridge.Poll();
            if (InputBridge.QuitChord)
            {
                return false;
            }

            long t0 = Stopwatch.GetTimestamp();
            _world.Frame(dt);
            sound.Update(_world);
            world3d.Prepare(_world);
            simulateMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return true;
        }

        while (true)
        {
            if (Raylib.WindowShouldClose() || _world.IsQuitting || AppInfo.QuitRequested)
            {
                break;
            }

            if (!bench && PlatformSettings.TargetFrameRate != appliedRate)
            {
                appliedRate = PlatformSettings.TargetFrameRate;
                Raylib.SetTargetFPS(appliedRate > 0 ? appliedRate : 0);
            }

            TrackWindowState(ref focused, ref minimised);
            if (Raylib.IsWindowResized())
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            double frameStart = clock.Elapsed.TotalSeconds;
            if (first && !Simulate())
            {
                break;
            }

            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            world3d.Draw(_world, w, h);
            long t2 = Stopwatch.GetTimestamp();
            ui.Draw(_world);
            long t3 = Stopwatch.GetTimestamp();
            FramesDrawn++;
            bool lastFrame = limit > 0 && FramesDrawn >= limit;
            if (lastFrame && _options.Screenshot != null)
            {
                SaveScreenshot(_options.Screenshot);
            }

            // The next frame is worked out while this one is painted: a software GL paints on threads of its own, and
            // the present would otherwise wait for them with nothing to do. The picture shows the frame before.
            WorldRenderer.Submit();
            bool quitChord = !lastFrame && !Simulate();
            if (_stats != null && !first)
            {
                _stats.AddSplit(simulateMs, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds, world3d.DrawCalls, world3d.Vertices);
            }

            Raylib.EndDrawing();
            if (quitChord)
            {
                break;
            }

            ApplyWindowChoices(bench, ref fullscreenPref, ref sizeApplied, ref player);
            if (first)
            {
                StartupSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                first = false;
                world3d.UploadAhead(_world);
                _stats?.Start();
            }
            else
            {
                // A scene loaded later uploads ahead inside the frame that showed it, which the figures count.
                world3d.UploadAhead(_world);
                double frameMs = (clock.Elapsed.TotalSeconds - frameStart) * 1000.0;
                _stats?.Add(frameMs);
                if (!bench && player.Quality == GraphicsQuality.Auto && !minimised && autoQuality.Feed(frameMs))
                {
                    RenderQuality.Level = autoQuality.Level;
                    Log.Info($"Graphics quality: level {autoQuality.Level} keeps the frame rate.");
                }
            }

            if (lastFrame)
            {
                break;
            }
        }

        _stats?.Stop();

        // Closing: the game hears focus lost, then paused, then quitting, before the window goes.
        _world.RaiseFocusChanged(false);
        _world.RaiseApplicationPaused(true);
        _world.RaiseQuitting();
        PrefStore.Save();
        sound.Dispose();
        if (world3d.VerticesByMesh is { } tally && FramesDrawn > 0)
        {
            Console.WriteLine("bench: vertices per frame by mesh: " + string.Join(", ", tally.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value / FramesDrawn}")));
        }

        _world.SceneUnloaded -= betweenScenes;
        LoadCycleBench.Drawing = null;
        world3d.Dispose();
        targets.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// F11, and the settings panel's full-screen and window-size choices, applied between frames: the settings panel
    /// changes the stored choice and the window follows it.
    /// </summary>
    private void ApplyWindowChoices(bool bench, ref int fullscreenPref, ref (int Width, int Height) sizeApplied, ref PlayerSettings player)
    {
        if (bench)
        {
            return;
        }

        if (Input.GetKeyDown(Key.F11))
        {
            SetFullscreen(!Raylib.IsWindowFullscreen());
            PrefStore.SetInt(PrefKeys.Fullscreen, Raylib.IsWindowFullscreen() ? 1 : 0);
            fullscreenPref = PrefStore.GetInt(PrefKeys.Fullscreen);
        }

        int pref = PrefStore.GetInt(PrefKeys.Fullscreen);
        if (pref != fullscreenPref)
        {
            fullscreenPref = pref;
            SetFullscreen(pref == 1);
        }

        player = GameSettings.Current.Player;
        if ((player.WindowWidth, player.WindowHeight) != sizeApplied)
        {
            sizeApplied = (player.WindowWidth, player.WindowHeight);
            ApplyWindowSize(sizeApplied);
        }
    }

    /// <summary>
    /// Fills the monitor at its own resolution, or goes back to the window it was. The interface is laid out for the
    /// new size at once.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        // Without this return, a second request for fullscreen would overwrite the remembered
        // window size with the monitor's.
        if (on == Raylib.IsWindowFullscreen())
        {
            return;
        }

        if (on)
        {
            _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }

        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The player's window size; in full screen it is where the window returns to.</summary>
    private void ApplyWindowSize((int Width, int Height) size)
    {
        if (size == (0, 0))
        {
            return;
        }

        _windowed = size;
        if (!Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

        private void TrackWindowState(ref bool focused, ref bool minimised)
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            if (!f)
            {
                Input.ReleaseAll();
            }

            _world.RaiseFocusChanged(f);
        }

        bool m = Raylib.IsWindowMinimized();
        if (m != minimised)
        {
            minimised = m;
            _world.RaiseApplicationPaused(m);
        }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Raylib batches draw calls; flushing them first puts the last ones into the pixels
            // read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The image is unmanaged memory, so it is released whether or not the export worked.
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved to {full}.");
            }
            else
            {
                Log.Error($"The screenshot could not be written to {full}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
