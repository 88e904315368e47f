using System.Diagnostics;
using Raylib_cs;
using Wrenchwell.Desktop.Audio;
using Wrenchwell.Desktop.Platform;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;
using Wrenchwell.Replays;
using Wrenchwell.Simulation;
using Debug = Wrenchwell.Engine.Debug;
using Image = Raylib_cs.Image;

namespace Wrenchwell.Desktop;

/// <summary>
/// The window and its frame loop: it runs the engine on real time, feeds it the window's input, size, focus and
/// close, plays its sounds, and draws the world and the interface after each frame.
/// </summary>
internal sealed class DesktopHost
{
    public const string WindowTitle = "Wrenchwell";

    /// <summary>Longest frame the game is told about; a stall (dragging the window, a debugger) is not a time skip.</summary>
    private const float MaxFrameSeconds = 0.25f;

    /// <summary>Real seconds a screenshot run may wait beyond its game time, in case the game stopped its clock.</summary>
    private const float ScreenshotGrace = 20f;

    /// <summary>Frames a second while the window is in the background (unfocused or minimised): the game runs on, drawn seldom.</summary>
    public const int BackgroundFps = 8;

    private readonly LaunchOptions _options;
    private Runtime _runtime = null!;
    private FontSet _fonts = null!;
    private WorldRenderer _world = null!;
    private EdgeSmoothingPass? _smoothingPass;
    private InterfaceRenderer _interface = null!;
    private AudioOutput _audio = null!;
    private readonly WindowInput _input = new();
    private SessionRecording? _recording;
    private bool _pausedByWindow;
    private bool _everFocused;
    private bool _drawFailureLogged;
    private int _targetFps = 60;
    private readonly FrameStats? _stats = FrameStats.FromEnvironment();
    private readonly InterfaceMap? _map = InterfaceMap.FromEnvironment();

    private readonly EdgeSmoothing _smoothingAsked;
    private EdgeSmoothing _smoothing;
    private string _smoothingReason = string.Empty;
    private readonly RenderBenchmark? _bench;
    private readonly TextWriter _machineOutput;
    private WindowPlacement _windowed;

    public DesktopHost(LaunchOptions options)
    {
        _options = options;
        _smoothingAsked = CommandLine.SmoothingWanted(options, Environment.GetEnvironmentVariable(CommandLine.MsaaVariable));
        _bench = options.BenchRenderSeconds is double seconds ? new RenderBenchmark(seconds) : null;
        // The benchmark's figures stand alone on standard output; the log goes to standard error meanwhile.
        _machineOutput = _bench is null ? Console.Out : MachineOutput.Reserve();
    }

    /// <summary>
    /// <c>replay FILE --window</c>: shows <paramref name="player"/>'s play in a window of the recorded size, at
    /// <paramref name="speed"/> times the recorded pace (0: as fast as it draws), with a frame counter; Escape or
    /// closing the window stops it. The window's own input never reaches the play.
    /// </summary>
    public static int Replay(ReplayPlayer player, float speed, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is string noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return Wrenchwell.Commands.ExitCode.NoDisplay;
        }

        var host = new DesktopHost(new LaunchOptions { Width = player.header.ScreenWidth, Height = player.header.ScreenHeight, SizeGiven = true });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowIdentity.BeforeWindow();
        if (!host.OpenWindow(speed == 0f ? 0 : ConfigFlags.VSyncHint))
        {
            stderr.WriteLine("error: the replay window could not be opened on this display (the graphics driver refused it).");
            return Wrenchwell.Commands.ExitCode.NoDisplay;
        }

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(speed == 0f ? 0 : 60);
            return host.ReplayFrames(player, speed);
        }
        finally
        {
            host._world?.Dispose();
            host._smoothingPass?.Dispose();
            host._fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int ReplayFrames(ReplayPlayer player, float speed)
    {
        _runtime = player.runtime;
        _fonts = FontSet.Load(Environment.GetEnvironmentVariable(FontLocator.FontVariable), Debug.LogWarning);
        _world = new WorldRenderer();
        _smoothingPass = MakeSmoothingPass();
        _interface = new InterfaceRenderer(_fonts);
        double owed = 0;
        while (!player.done)
        {
            // Escape from the key queue: a tap between two slow frames is down and up again by the poll, and the
            // key's state alone never shows it.
            if (Raylib.WindowShouldClose() || WindowInput.Queued(KeyboardKey.Escape, Raylib.GetKeyPressed))
            {
                Debug.Log($"The replay was stopped at frame {player.frames}.");
                break;
            }

            // 1x and 4x keep the recorded pace; as fast as it draws plays one recorded frame per drawn frame. A stalled
            // drawn frame counts as the longest frame, as in play, so the replay never leaps ahead.
            owed += speed == 0f ? 0 : Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds) * speed;
            do
            {
                if (!player.Next())
                {
                    break;
                }

                owed -= player.lastFrameSeconds;
            }
            while (owed > 0 && !player.done);

            Raylib.BeginDrawing();
            DrawFrameSafely();
            string counter = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"replay frame {player.frames}   {(speed == 0f ? "max" : speed + "x")}   Esc stops");
            Raylib.DrawRectangle(8, 8, Raylib.MeasureText(counter, 20) + 16, 32, new Raylib_cs.Color(0, 0, 0, 170));
            Raylib.DrawText(counter, 16, 14, 20, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            _map?.Frame(_runtime);
        }

        return Wrenchwell.Commands.ExitCode.Ok;
    }

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A benchmark draws as fast as it can: no wait for the display's refresh.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        flags |= _bench is null ? ConfigFlags.VSyncHint : 0;
        WindowIdentity.BeforeWindow();
        if (!OpenWindow(flags))
        {
            Console.Error.WriteLine("error: the game window could not be opened on this display (the graphics driver refused it).");
            return Wrenchwell.Commands.ExitCode.NoDisplay;
        }

        StartupTrace.Mark("window and GL context");
        try
        {
            WindowIdentity.SetIcon();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
            if (_bench is null)
            {
                FitToMonitor();
            }
            else
            {
                _targetFps = 0; // no frame cap
            }

            Raylib.SetTargetFPS(_targetFps);
            StartupTrace.Mark("window fitted");
            if (!_options.Demo && _options.Gallery is null && TablesErrorScreen.Problem() is string tables)
            {
                return TablesErrorScreen.Show(tables, _options);
            }

            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window with the edge smoothing its renderer affords. Multisampling is fixed when the window is made,
    /// and which renderer drives the window is known only after: an automatic choice opens without it, asks the
    /// driver, and opens again with it on a graphics card (a software renderer keeps the first window).
    /// </summary>
    private bool OpenWindow(ConfigFlags flags)
    {
        try
        {
            return OpenWindowWithSmoothing(flags);
        }
        finally
        {
            DisplayCheck.Release(); // the window holds the display now (or there is none to hold)
        }
    }

    private bool OpenWindowWithSmoothing(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags | (_smoothingAsked == EdgeSmoothing.Multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.Width, _options.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        string? renderer = GlInfo.Renderer();
        _smoothing = EdgeSmoothingChoice.Choose(_smoothingAsked, renderer);
        _smoothingReason = EdgeSmoothingChoice.Describe(_smoothingAsked, _smoothing, renderer);
        if (_smoothingAsked == EdgeSmoothing.Auto && _smoothing == EdgeSmoothing.Multisample)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(_options.Width, _options.Height, WindowTitle);
        }

        return Raylib.IsWindowReady();
    }

    /// <summary>The smoothing pass when it is chosen; a driver that refuses its shaders leaves the edges unsmoothed, and says so.</summary>
    private EdgeSmoothingPass? MakeSmoothingPass()
    {
        if (_smoothing != EdgeSmoothing.PostProcess)
        {
            return null;
        }

        EdgeSmoothingPass? pass = EdgeSmoothingPass.TryCreate();
        if (pass is null)
        {
            _smoothing = EdgeSmoothing.Off;
        }

        return pass;
    }

    private int Loop()
    {
        string? dataDir = _options.DataDir;
        string? benchFolder = null;
        if (_bench is not null)
        {
            // The benchmark plays in a temporary folder of its own: its workshop's save, or a copy of the one in
            // --data-dir, which is only read (the game saves as it plays).
            dataDir = benchFolder = Directory.CreateTempSubdirectory("wrenchwell-bench-").FullName;
            if (_options.DataDir is string player)
            {
                if (RenderBenchmark.CopyPlayerSave(player, benchFolder) is string problem)
                {
                    Console.Error.WriteLine("error: " + problem);
                    DeleteBenchFolder(benchFolder);
                    return Wrenchwell.Commands.ExitCode.Failed;
                }
            }
            else
            {
                RenderBenchmark.Prepare(_options.BenchWorkshop ?? BenchWorkshop.Full, benchFolder);
            }
        }

        _runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Dpi = 96f * Raylib.GetWindowScaleDPI().X,
            DataPath = dataDir,
            RandomSeed = _options.Seed,
        });

        if (_bench is null && !_options.SizeGiven)
        {
            RestoreWindow();
        }

        BugReportPanel.hostWrites = true;

        // The one cap of a long frame: the engine's clock cuts each frame's real time to this.
        _runtime.Clock.maximumDeltaTime = MaxFrameSeconds;
        if (_bench is null && !_options.Demo && _options.Gallery is null)
        {
            string host = Wrenchwell.Config.ConfigManager.HostSetting(
                _options.ConfigHost, Environment.GetEnvironmentVariable(Wrenchwell.Config.ConfigManager.HostVariable), Wrenchwell.Services.ServiceSettings.configHost);
            _recording = SessionRecording.Start(_runtime, MaxFrameSeconds, _options.Dev, host.Length > 0);
        }

        Debug.Log($"Wrenchwell {_runtime.Services.applicationVersion} on {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}; data in {_runtime.Services.dataPath}");
        _fonts = FontSet.Load(_options.FontPath ?? Environment.GetEnvironmentVariable(FontLocator.FontVariable), Debug.LogWarning);
        Debug.Log("Font: " + _fonts.Description);
        _audio = AudioOutput.Open(Debug.LogWarning);
        _runtime.Services.soundPlayer = _audio.Play;
        if (_bench is null)
        {
            _runtime.Input.gamepad.source = new WindowGamepad();
        }

        RuntimeServices services = _runtime.Services;
        services.urlOpener = url => OpenUrl(url, services.ReportUrlFailed);
        services.clipboardWriter = static text =>
        {
            Raylib.SetClipboardText(text);
            return true;
        };
        _world = new WorldRenderer();
        Debug.Log(_smoothingReason);
        _smoothingPass = MakeSmoothingPass();
        _interface = new InterfaceRenderer(_fonts);
        try
        {
            int? failed = GameStart.Start(_runtime, _options, Console.Error);
            StartupTrace.Mark("game installed");
            return failed ?? Frames();
        }
        finally
        {
            if (_bench is null && _windowed.Width > 0)
            {
                WindowMemory.Write(_runtime.Services.prefs, _windowed with { Fullscreen = IsFullscreen() });
            }

            _runtime.NotifyQuit();
            _recording?.Finish();
            _world.Dispose();
            _interface.Pictures.Dispose();
            _input.Dispose();
            _smoothingPass?.Dispose();
            _audio.Dispose();
            _fonts.Dispose();
            DeleteBenchFolder(benchFolder);
        }
    }

    private static void DeleteBenchFolder(string? folder)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The benchmark's temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// The one frame loop of every run: play, a screenshot run (ends once its picture is taken) and the render
    /// benchmark (first frame drawn, the game run headless until the workers are at work, then frames timed
    /// until enough are measured; prints the figures as JSON).
    /// </summary>
    private int Frames()
    {
        bool capture = _options.ScreenshotPath is not null;
        if (_bench is not null)
        {
            _runtime.Step(0f);
            Raylib.BeginDrawing();
            DrawFrameSafely();
            Raylib.EndDrawing();
            _bench.FirstFrameDrawn();
            RenderBenchmark.FastForward(_runtime);
        }

        while (true)
        {
            bool closed = Raylib.WindowShouldClose();
            if (closed || _runtime.QuitRequested || QuitKeyPressed())
            {
                if (_bench is not null)
                {
                    Console.Error.WriteLine("The render benchmark was stopped before it had measured enough frames.");
                    return 1;
                }

                Debug.Log(closed ? "Window closed." : "Quit requested.");
                return 0;
            }

            _bench?.BeginFrame();
            float dt = Raylib.GetFrameTime();
            if (_bench is null)
            {
                // A benchmark measures a steady floor: no pause on focus changes and no frame-rate cap.
                HandleWindow();
                _input.Feed(_runtime.Input, _runtime.Screen.height);
            }

            _runtime.Step(dt);
            StartupTrace.Mark("first step");
            if (_bench is null)
            {
                ApplyFrameRate();
                PlayMusic();
            }

            Raylib.BeginDrawing();
            if (_options.BenchWorkshop == BenchWorkshop.Empty)
            {
                DrawEmptyFrame();
            }
            else
            {
                DrawFrameSafely();
            }

            StartupTrace.Mark("first frame drawn");
            if (_input.WasPressed(KeyboardKey.F12))
            {
                KeepScreenshot();
            }

            if (_bench is null && _input.WasPressed(KeyboardKey.F9))
            {
                BugReport.Request();
            }

            if (BugReport.requested)
            {
                WriteBugReport();
            }

            if (capture && ScreenshotDue())
            {
                bool saved = SaveScreenshot(_options.ScreenshotPath!);
                Raylib.EndDrawing();
                StartupTrace.FirstFrameShown(Debug.Log);
                return saved ? 0 : 1;
            }

            Raylib.EndDrawing();
            StartupTrace.FirstFrameShown(Debug.Log);
            if (_bench is not null)
            {
                _bench.EndFrame();
                if (_bench.IsDone)
                {
                    WriteBenchFigures(_bench);
                    return 0;
                }
            }

            _stats?.Frame(dt, _world, _interface);
            _map?.Frame(_runtime);
        }
    }

    private void WriteBenchFigures(RenderBenchmark bench)
    {
        string renderer = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"raylib {Rlgl.GetVersion()}, edge smoothing: {EdgeSmoothingChoice.Name(_smoothing)}");
        bench.Write(_machineOutput, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), renderer, _runtime.LiveObjectCount);
    }

    /// <summary>
    /// Ctrl+Q quits, as desktop programs do; closing the window does the same. Read from the key queue of the
    /// frame before, so a quick Ctrl+Q (both keys down and up between two frames) still quits.
    /// </summary>
    private bool QuitKeyPressed() => _input.WasPressedWithControl(KeyboardKey.Q);

    /// <summary>
    /// F12 keeps a picture of the window in the data folder: screenshots/wrenchwell-N.png. When it cannot (the folder
    /// is a link out of the data folder, or the disk refuses), the window says so at the top of the screen.
    /// </summary>
    private void KeepScreenshot()
    {
        string? path = null;
        string? refused;
        try
        {
            path = NextScreenshotPath(out refused);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = e.Message;
        }

        if (path is not null && SaveScreenshot(path))
        {
            return;
        }

        if (refused is not null)
        {
            Debug.LogWarning("The screenshot was not saved: " + OutsideText.Escape(refused) + ".");
        }

        bool throughLink = path is null && RegularFile.IsLink(Path.Combine(_runtime.Services.dataPath, ScreenshotFolder));
        string sentence = Localization.Get(throughLink ? "ScreenshotFolderIsLink" : "ScreenshotNotSaved");
        EngineObject.FindObjectOfType<Wrenchwell.Progression.ControllerNotice>(includeInactive: false)?.Show(sentence);
    }

    /// <summary>The data folder's sub-folder F12 keeps its pictures in.</summary>
    public const string ScreenshotFolder = "screenshots";

    /// <summary>The next free screenshots/wrenchwell-N.png; null (and why) when the folder may not be written into.</summary>
    private string? NextScreenshotPath(out string? refused)
    {
        string? folder = RegularFile.OwnFolder(_runtime.Services.dataPath, ScreenshotFolder, out refused);
        if (folder is null)
        {
            return null;
        }

        for (int n = 1; ; n++)
        {
            // A link (even one to nothing) or a pipe under the next name is passed over: the picture never goes through one.
            string path = Path.Combine(folder, $"wrenchwell-{n}.png");
            if (!File.Exists(path) && !Directory.Exists(path) && !RegularFile.IsLink(path))
            {
                return path;
            }
        }
    }

    private bool ScreenshotDue() =>
        _runtime.Clock.time >= _options.ScreenshotAfter
        || _runtime.Clock.unscaledTime >= _options.ScreenshotAfter + ScreenshotGrace;

    /// <summary>Window changes reach the engine: size, fullscreen (F11), and pause on minimise or focus loss.</summary>
    private void HandleWindow()
    {
        if (_input.WasPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!IsFullscreen() && !Raylib.IsWindowMinimized())
        {
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
        }

        if (w != _runtime.Screen.width || h != _runtime.Screen.height)
        {
            _runtime.Screen.Resize(w, h, 96f * Raylib.GetWindowScaleDPI().X);
        }

        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        _everFocused |= focused;

        // Only a focus that was had and lost counts: some desktops never report focus to a new window.
        bool away = minimised || (_everFocused && !focused);
        if (away != _pausedByWindow)
        {
            _pausedByWindow = away;
            Debug.Log(away
                ? $"The window is in the background: the game runs on, drawn {BackgroundFps} times a second, without music."
                : "The window is in front again: full frame rate.");
            if (away)
            {
                _input.Cancel(_runtime.Input);
            }

            _runtime.NotifyPause(away);
        }
    }

    /// <summary>The game's theme at the player's volume; none in the background.</summary>
    private void PlayMusic()
    {
        SoundFront sound = _runtime.Services.sound;
        _audio.EffectsVolume = sound.effectsVolume;
        _audio.UpdateMusic(_pausedByWindow ? 0 : sound.musicTheme, sound.musicVolume);
    }

    /// <summary>The game's frame rate; in the background a few frames a second, back to full at once on focus.</summary>
    private void ApplyFrameRate()
    {
        int wanted = _pausedByWindow ? BackgroundFps
            : _runtime.Services.targetFrameRate > 0 ? _runtime.Services.targetFrameRate : 60;
        if (wanted != _targetFps)
        {
            _targetFps = wanted;
            Raylib.SetTargetFPS(wanted);
        }
    }

    /// <summary>The render benchmark's limit: the window cleared (through the smoothing pass when it is on), nothing drawn.</summary>
    private void DrawEmptyFrame()
    {
        _smoothingPass?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(new Raylib_cs.Color(28, 36, 52, 255));
        _smoothingPass?.End();
    }

    /// <summary>A scene the renderer cannot draw costs a frame's picture, not the player's game: log once, go on.</summary>
    private void DrawFrameSafely()
    {
        try
        {
            DrawFrame();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_drawFailureLogged)
            {
                _drawFailureLogged = true;
                Debug.LogError("Drawing the frame failed (further failures are not logged): " + e);
            }
        }
    }

    private void DrawFrame()
    {
        float w = _runtime.Screen.width, h = _runtime.Screen.height;
        _interface.Pictures.MakeWanted(_world); // into their own textures, before anything of this frame is drawn
        Camera? camera = Camera.main;
        ViewMath.CameraView view = default;
        if (camera is not null)
        {
            view = ViewMath.Camera(
                camera.transform.position,
                camera.transform.rotation,
                camera.orthographic,
                camera.orthographicSize,
                camera.fieldOfView,
                w,
                h,
                camera.nearClipPlane,
                camera.farClipPlane);
            _smoothingPass?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.ClearBackground(WorldRenderer.ToRay(camera.backgroundColor.WithAlpha(1f)));
            _world.DrawWorld(_runtime, view, camera.cullingMask, w, h);
            _interface.Prepare(_runtime);
            _smoothingPass?.End();
            _world.DrawLabels(_fonts, h);
        }
        else
        {
            Raylib.ClearBackground(new Raylib_cs.Color(28, 36, 52, 255));
        }

        _interface.Draw(_runtime, view, camera is not null, w, h);
    }

    /// <summary>F9 or "Report a problem": the bug report, with a picture of the frame drawn so far; its path goes on the clipboard.</summary>
    private void WriteBugReport()
    {
        byte[]? png = null;
        string picture = Path.Combine(Path.GetTempPath(), $"wrenchwell-report-{Environment.ProcessId}.png");
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, picture))
            {
                png = File.ReadAllBytes(picture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The picture for the bug report could not be taken: " + e.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(picture);
        }

        string renderer = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{GlInfo.Renderer() ?? "unknown"}; raylib {Rlgl.GetVersion()}; edge smoothing: {EdgeSmoothingChoice.Name(_smoothing)}");
        string? path = BugReport.Write(_runtime.Services.dataPath, png, renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (path is not null)
        {
            Raylib.SetClipboardText(path);
        }
    }

    /// <summary>Saves the frame drawn so far as a PNG; says where, or why not.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        StartupTrace.Mark("frame read back for the screenshot");
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"The screenshot could not be written to '{full}'.");
                return false;
            }

            Console.WriteLine($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Shrinks a window taller than the screen, keeping its shape, so the whole game is visible.</summary>
    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size, position and fullscreen of the last run, as far as they fit the screens there are now.</summary>
    private void RestoreWindow()
    {
        var screens = new List<System.Drawing.Rectangle>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            screens.Add(new System.Drawing.Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        (System.Drawing.Size? size, System.Drawing.Point? position, bool fullscreen) =
            WindowMemory.Read(WindowMemory.From(_runtime.Services.prefs), screens);
        if (size is System.Drawing.Size s)
        {
            Raylib.SetWindowSize(s.Width, s.Height);
            _runtime.Screen.Resize(s.Width, s.Height, 96f * Raylib.GetWindowScaleDPI().X);
        }

        if (position is System.Drawing.Point p)
        {
            Raylib.SetWindowPosition(p.X, p.Y);
        }

        System.Numerics.Vector2 now = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)now.X, (int)now.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        if (fullscreen && !IsFullscreen())
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (size is not null || position is not null || fullscreen)
        {
            Debug.Log($"Window as last time: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {(int)now.X},{(int)now.Y}{(fullscreen ? ", fullscreen" : "")}.");
        }
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        float room = Math.Min((mw - 40f) / _options.Width, (mh - 80f) / _options.Height);
        if (room < 1f && room > 0f)
        {
            int w = Math.Max(CommandLine.MinWindowSide, (int)(_options.Width * room));
            int h = Math.Max(CommandLine.MinWindowSide, (int)(_options.Height * room));
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
        }
    }

    /// <summary>Seconds the opener is watched for a failure report (xdg-open hands over to the program and ends).</summary>
    private const int OpenerWatchSeconds = 30;

    /// <summary>
    /// Opens web pages and e-mail drafts with the desktop's default program. The opener is watched off the main
    /// loop: when it ends with a failure (no program for the address, say) <paramref name="failed"/> hears of it.
    /// </summary>
    internal static bool OpenUrl(string url, Action<string> failed)
    {
        var start = new ProcessStartInfo { UseShellExecute = !OperatingSystem.IsLinux() };
        if (OperatingSystem.IsLinux())
        {
            start.FileName = "xdg-open";
            start.ArgumentList.Add(url);
        }
        else
        {
            start.FileName = url;
        }

        try
        {
            Process? process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            _ = WatchOpener(process, url, failed);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            return false;
        }
    }

    private static async Task WatchOpener(Process process, string url, Action<string> failed)
    {
        using (process)
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(OpenerWatchSeconds));
            try
            {
                await process.WaitForExitAsync(stop.Token).ConfigureAwait(false);
                if (process.ExitCode != 0)
                {
                    failed(url);
                }
            }
            catch (OperationCanceledException)
            {
                // Still running: a program took the address.
            }
            catch (InvalidOperationException)
            {
                // The process could not be watched; nothing is known of a failure.
            }
        }
    }
}
