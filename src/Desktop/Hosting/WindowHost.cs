using System.Diagnostics;
using System.Text.Json.Nodes;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Input;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// Runs an engine in a raylib window: reads the devices into the engine's input, runs a frame,
/// replays the draw list, and maps minimise, restore, focus and close onto the engine's lifecycle.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Farmline";

    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;
    public const int ExitScreenshotFailed = 5;

    /// <summary>A start-up step refused to go on (it logged why); the window closed again.</summary>
    public const int ExitStartRefused = 9;

    /// <summary>Pause per loop while minimised: the window only has to notice it was restored.</summary>
    private const int MinimisedSleepMs = 50;

    /// <summary>Longest the start-up loading screen stays under the game's frames, whatever <see cref="HoldBootScreen"/> says.</summary>
    private static readonly TimeSpan MaxBootHold = TimeSpan.FromSeconds(15);

    private readonly GameEngine _engine;
    private readonly IFrameRenderer _renderer;
    private readonly WindowLifecycle _lifecycle;
    private readonly SupersampleTarget _supersample = new();
    private readonly List<int> _chars = [];
    private readonly HashSet<int> _pressedCodes = [];
    private readonly Stopwatch _pacing = new();
    private readonly Action<float, int, int> _drawFrame;
    private readonly Action<float, int, int> _drawOverBoot;
    private readonly Stopwatch _bootHeld = new();
    private BootScreen? _heldBoot;
    private readonly ButtonQueue _button = new();
    private readonly FrameBudget _budget = new();
    private readonly List<bool> _buttonChanges = [];
    private readonly List<StartupStep> _startup = [];
    private X11ButtonWatch? _buttonWatch;
    private float _wheelNotches;
    private WindowOptions _options;
    private bool _open;
    private bool _keysPolled;

    public WindowHost(GameEngine engine, WindowOptions? options = null, IFrameRenderer? renderer = null)
    {
        _engine = engine;
        _options = options ?? new WindowOptions();
        _renderer = renderer ?? new BasicFrameRenderer();
        _lifecycle = new WindowLifecycle(engine);
        _drawFrame = (scale, w, h) => _renderer.Draw(_engine.DrawList, scale, w, h);
        _drawOverBoot = (scale, w, h) =>
        {
            _heldBoot?.Draw(w, h, 1f);
            _renderer.Draw(_engine.DrawList, scale, w, h);
        };
        Supersample = _options.Supersample ?? true;
    }

    /// <summary>Raised once the window and its GL context exist, before the first frame (e.g. to open the audio device).</summary>
    public event Action? Opened;

    /// <summary>Raised after the engine has quit, before the window closes (e.g. to close the audio device).</summary>
    public event Action? Closing;

    /// <summary>Raised after every frame the window presents, the first one included (start-up timing).</summary>
    public event Action? FramePresented;

    /// <summary>Frames presented since the window opened.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>The last frame presented was the start-up loading screen, not a game frame.</summary>
    public bool ShowsBootScreen { get; private set; }

    /// <summary>
    /// While this returns true, the game's frames are drawn over the start-up loading screen instead of black:
    /// the game's first frames draw nothing until its own loading screen has been built and has faded in.
    /// </summary>
    public Func<bool>? HoldBootScreen { get; set; }

    /// <summary>When set, the first frame the window presents is also saved here as a PNG.</summary>
    internal string? BootFrameSaving { get; set; }

    public GameEngine Engine => _engine;

    /// <summary>Whether frames are drawn through the supersampling target; can change between frames.</summary>
    public bool Supersample { get; set; }

    /// <summary>When set, the pointer stands here (screen points) on the window whatever the mouse does: benchmarks.</summary>
    public System.Numerics.Vector2? PointerOverride { get; set; }

    /// <summary>The renderer the frames are replayed through.</summary>
    internal IFrameRenderer Renderer => _renderer;

    /// <summary>
    /// Adds work to do once the window is open, after its first frame has shown the loading screen and
    /// before the renderer loads: each step is followed by a loading frame with the progress so far.
    /// A step that returns false stops the start (the mode returns <see cref="ExitStartRefused"/>).
    /// </summary>
    public void AddStartupStep(string name, Func<bool> run, float weight = 1f)
    {
        if (_open) throw new InvalidOperationException("The window is already open.");
        _startup.Add(new StartupStep(name, run, Math.Max(0.01f, weight)));
    }

    /// <summary>Null when a window can be opened here, else why not (a log line). Lets callers check before building the game.</summary>
    public static string? DisplayProblem() => DisplayCheck.Problem();

    public static int Run(GameEngine engine, WindowOptions? options = null, IFrameRenderer? renderer = null) =>
        new WindowHost(engine, options, renderer).Run();

    public static int RunScreenshot(GameEngine engine, string path, int frames = WindowOptions.DefaultScreenshotFrames,
        WindowOptions? options = null, IFrameRenderer? renderer = null) =>
        new WindowHost(engine, options, renderer).RunScreenshot(path, frames);

    public static int RunBenchmark(GameEngine engine, double seconds, WindowOptions? options = null,
        IFrameRenderer? renderer = null, TextWriter? output = null) =>
        new WindowHost(engine, options, renderer).RunBenchmark(seconds, output);

    /// <summary>The interactive loop, until the window is closed or the game quits.</summary>
    public int Run()
    {
        int code = Open(fitToMonitor: true);
        if (code != ExitOk) return code;
        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!_engine.IsQuitting)
            {
                if (Raylib.WindowShouldClose())
                {
                    _lifecycle.Close();
                    break;
                }

                _lifecycle.Observe(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
                if (_lifecycle.Minimized)
                {
                    // No frames in the background; the time away is the game's to settle, not the loop's.
                    Raylib.PollInputEvents();
                    // Clicks elsewhere meanwhile are not the game's: read them now so none is replayed on return.
                    ReadButton(onWindow: false, out _);
                    _engine.TickBackground();
                    Thread.Sleep(MinimisedSleepMs);
                    last = clock.Elapsed.TotalSeconds;
                    continue;
                }

                double now = clock.Elapsed.TotalSeconds;
                double dt = now - last;
                last = now;
                if (_options.Supersample is null && Supersample && _budget.Observe(dt, _options.TargetFps))
                {
                    Supersample = false;
                    Log.Info("Supersampling off: frames keep missing their budget");
                }

                PollKeyPresses();
                if (WasPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                string? capture = WasPressed(KeyboardKey.F12) ? ScreenshotFiles.NextUserPath(_options.DataDirectory) : null;
                RunFrame(dt, capture);
            }
        }
        finally
        {
            Shutdown();
        }

        return ExitOk;
    }

    /// <summary>Opens the window, renders <paramref name="frames"/> frames, saves the last one as a PNG and quits.</summary>
    public int RunScreenshot(string? path = null, int? frames = null)
    {
        path ??= _options.ScreenshotPath ?? throw new ArgumentException("No screenshot path given.", nameof(path));
        return RunScreenshots([path], _ => { }, frames);
    }

    /// <summary>
    /// Several pictures from one window: for each path, <paramref name="show"/> is told its index, then
    /// <paramref name="frames"/> frames are rendered and the last is saved there. One window for all of them,
    /// because opening a second window in one process can fail on an X server without a window manager.
    /// Stops at the first picture that could not be saved.
    /// </summary>
    public int RunScreenshots(IReadOnlyList<string> paths, Action<int> show, int? frames = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(show);
        int count = Math.Max(1, frames ?? _options.ScreenshotFrames);
        int code = Open(fitToMonitor: false);
        if (code != ExitOk) return code;

        bool allSaved = paths.Count > 0;
        try
        {
            // A fixed step keeps the picture the same from run to run.
            double dt = 1.0 / (_options.TargetFps > 0 ? _options.TargetFps : 60);
            for (int shot = 0; shot < paths.Count && allSaved; shot++)
            {
                show(shot);
                bool saved = false;
                for (int i = 0; i < count && !_engine.IsQuitting; i++)
                {
                    if (Raylib.WindowShouldClose())
                    {
                        Log.Error("The window was closed before the screenshot was taken.");
                        break;
                    }

                    _lifecycle.Observe(false, Raylib.IsWindowFocused());
                    bool last = i == count - 1;
                    saved = RunFrame(dt, last ? paths[shot] : null) || saved;
                }

                allSaved = saved;
            }

            _lifecycle.Close();
        }
        finally
        {
            Shutdown();
        }

        return allSaved ? ExitOk : ExitScreenshotFailed;
    }

    /// <summary>
    /// Runs uncapped for <paramref name="seconds"/>, once drawn directly and once supersampled, and writes one
    /// JSON line of frame timings per way to <paramref name="output"/> (stdout by default).
    /// </summary>
    public int RunBenchmark(double seconds, TextWriter? output = null)
    {
        output ??= Console.Out;
        _options = _options with { VSync = false, TargetFps = 0 };
        int code = Open(fitToMonitor: false);
        if (code != ExitOk) return code;
        try
        {
            foreach (bool supersample in new[] { false, true })
            {
                Supersample = supersample;
                var times = new List<double>();
                var total = Stopwatch.StartNew();
                var frame = new Stopwatch();
                double dt = 0;
                while (total.Elapsed.TotalSeconds < seconds && !_engine.IsQuitting)
                {
                    if (Raylib.WindowShouldClose()) break;
                    frame.Restart();
                    RunFrame(dt, null);
                    dt = frame.Elapsed.TotalSeconds;
                    times.Add(dt * 1000);
                }

                output.WriteLine(BenchmarkLine(supersample, total.Elapsed.TotalSeconds, times));
                output.Flush();
            }

            _lifecycle.Close();
        }
        finally
        {
            Shutdown();
        }

        return ExitOk;
    }

    private string BenchmarkLine(bool supersample, double seconds, List<double> frameMs)
    {
        frameMs.Sort();
        double Percentile(double p) => frameMs.Count == 0 ? 0 : frameMs[Math.Min(frameMs.Count - 1, (int)(p * frameMs.Count))];
        static double R(double v) => Math.Round(v, 3);
        var json = new JsonObject
        {
            ["benchmark"] = "window",
            ["supersample"] = supersample,
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["drawCommands"] = _engine.DrawList.Count,
            ["seconds"] = R(seconds),
            ["frames"] = frameMs.Count,
            ["fps"] = R(seconds > 0 ? frameMs.Count / seconds : 0),
            ["meanMs"] = R(frameMs.Count == 0 ? 0 : frameMs.Average()),
            ["p50Ms"] = R(Percentile(0.5)),
            ["p95Ms"] = R(Percentile(0.95)),
            ["maxMs"] = R(frameMs.Count == 0 ? 0 : frameMs[^1]),
        };
        return json.ToJsonString();
    }

    /// <summary>
    /// Opens the window without pacing or vsync, runs <paramref name="body"/> (which steps frames with
    /// <see cref="StepFrame"/> and <see cref="EndRawFrame"/>), then closes: the benchmarks' own loops.
    /// </summary>
    internal int RunOwnLoop(Func<int> body)
    {
        _options = _options with { VSync = false, TargetFps = 0 };
        int code = Open(fitToMonitor: false);
        if (code != ExitOk) return code;
        try
        {
            code = body();
            _lifecycle.Close();
            return code;
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>One whole frame of the game: input, step, record, replay, present.</summary>
    internal void StepFrame(double dt) => RunFrame(dt, null);

    /// <summary>Presents what was drawn with raylib since BeginDrawing and polls the devices, as a game frame ends.</summary>
    internal void EndRawFrame() => EndFrame();

    private int Open(bool fitToMonitor)
    {
        if (_open) throw new InvalidOperationException("The window is already open.");
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error(problem);
            return ExitNoDisplay;
        }

        RaylibLog.Install();
        // Always-run: raylib would otherwise block inside its event poll while minimised, and the host
        // wants to see the restore itself.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        int width = Math.Max(WindowOptions.MinWidth, _options.Width);
        int height = Math.Max(WindowOptions.MinHeight, _options.Height);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened: the window library did not start (its reason is in the lines above)");
            return ExitWindowFailed;
        }

        _open = true;
        _buttonWatch ??= X11ButtonWatch.TryStart();
        Raylib.SetWindowMinSize(WindowOptions.MinWidth, WindowOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fitToMonitor) FitToMonitor(width, height);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Supersample is null) Supersample = SupersampleChoice.Initial(GlInfo.Renderer);
        _pacing.Restart();
        try
        {
            if (!Start())
            {
                Shutdown();
                return ExitStartRefused;
            }
        }
        catch
        {
            Shutdown();
            throw;
        }

        return ExitOk;
    }

    /// <summary>
    /// The heavy part of opening, behind the loading screen: its first frame goes up before anything else,
    /// then the caller's steps, the renderer (font and sprite atlas) and the devices, a loading frame after each.
    /// </summary>
    private bool Start()
    {
        var total = Stopwatch.StartNew();
        // Windows that start no game (the error screen, the art sheets) open as they always did.
        var boot = _startup.Count > 0 || HoldBootScreen is not null ? new BootScreen() : null;
        try
        {
            boot?.Load(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!RunStartupSteps(boot, total)) return false;
            if (HoldBootScreen is null) return true;
            _heldBoot = boot;
            _bootHeld.Restart();
            return true;
        }
        finally
        {
            if (!ReferenceEquals(_heldBoot, boot)) boot?.Dispose();
        }
    }

    private bool RunStartupSteps(BootScreen? boot, Stopwatch total)
    {
        var steps = new List<StartupStep>(_startup)
        {
            new("renderer", () =>
            {
                _renderer.Init();
                return true;
            }, 3f),
            new("devices", () =>
            {
                Opened?.Invoke();
                return true;
            }),
        };
        float all = steps.Sum(s => s.Weight), done = 0;
        PresentBootFrame(boot, 0);
        double firstMs = total.Elapsed.TotalMilliseconds;
        var spent = new List<string>(steps.Count);
        foreach (var step in steps)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool ok = step.Run();
            spent.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{step.Name} {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0}"));
            if (!ok)
            {
                Log.Info($"Start-up stopped at its step \"{step.Name}\"");
                return false;
            }

            done += step.Weight;
            PresentBootFrame(boot, done / all);
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Window start-up: {total.Elapsed.TotalMilliseconds:0} ms (first frame at {firstMs:0}; {string.Join(", ", spent)} ms)"));
        return true;
    }

    private void PresentBootFrame(BootScreen? boot, float progress)
    {
        if (boot is null) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        boot.Draw(width, height, progress);
        if (PresentedFrames == 0 && BootFrameSaving is { } path) ScreenshotFiles.SaveFrame(path);
        ShowsBootScreen = true;
        EndFrame(pace: false);
    }

    /// <summary>A portrait window taller than a small monitor would open partly off screen; shrink it, same shape.</summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        double fit = Math.Min(1.0, Math.Min(mw * 0.9 / width, mh * 0.9 / height));
        if (fit >= 1.0) return;
        int w = Math.Max(WindowOptions.MinWidth, (int)(width * fit));
        int h = Math.Max(WindowOptions.MinHeight, (int)(height * fit));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>One frame; true when <paramref name="capturePath"/> was given and the PNG was written.</summary>
    private bool RunFrame(double dt, string? capturePath)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _engine.Screen.SetSize(width, height);
        ReadInput(height);
        _engine.Frame(dt);
        _engine.Render();

        Raylib.BeginDrawing();
        bool overBoot = _heldBoot is not null && StillHoldingBootScreen();
        _supersample.DrawFrame(Supersample, width, height, overBoot ? _drawOverBoot : _drawFrame);

        bool saved = capturePath is not null && ScreenshotFiles.SaveFrame(capturePath);
        ShowsBootScreen = overBoot;
        EndFrame();
        return saved;
    }

    /// <summary>Whether the loading screen still goes under this frame; once it does not, it is let go for good.</summary>
    private bool StillHoldingBootScreen()
    {
        bool hold;
        try { hold = _bootHeld.Elapsed < MaxBootHold && HoldBootScreen?.Invoke() == true; }
        catch (Exception ex)
        {
            Log.Exception(ex);
            hold = false;
        }

        if (hold) return true;
        ReleaseBootScreen();
        return false;
    }

    private void ReleaseBootScreen()
    {
        _heldBoot?.Dispose();
        _heldBoot = null;
    }

    /// <summary>
    /// What EndDrawing does, minus raylib's own F12 screenshot into the working directory and its Ctrl+F12
    /// GIF recorder: the host owns F12. Flush, present, hold the frame cap, then poll the devices.
    /// </summary>
    private void EndFrame(bool pace = true)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        PresentedFrames++;
        FramePresented?.Invoke();
        if (pace && _options.TargetFps > 0)
        {
            double frame = 1.0 / _options.TargetFps;
            double spent = _pacing.Elapsed.TotalSeconds;
            if (spent < frame) Raylib.WaitTime(frame - spent);
        }

        _pacing.Restart();
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// A key tapped within one poll is down and up again before the frame looks, so IsKeyPressed misses it;
    /// raylib's press queue still has it.
    /// </summary>
    private void PollKeyPresses()
    {
        _pressedCodes.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressedCodes.Add(k);
        _keysPolled = true;
    }

    private bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _pressedCodes.Contains((int)key);

    private void ReadInput(int height)
    {
        if (!_keysPolled) PollKeyPresses();
        _keysPolled = false;

        var input = _engine.Input;
        var pointer = Raylib.GetMousePosition();
        bool onWindow = Raylib.IsCursorOnScreen();
        bool down = ReadButton(onWindow, out float wheel);
        bool touching = Raylib.GetTouchPointCount() > 0;
        if (touching)
        {
            pointer = Raylib.GetTouchPosition(0);
            down = true;
        }

        input.PointerPosition = InputBridge.ToScreenPoints(pointer, height);
        input.PointerDown = down;
        input.PointerPresent = touching || onWindow;
        if (PointerOverride is { } fixedPointer)
        {
            input.PointerPosition = fixedPointer;
            input.PointerDown = false;
            input.PointerPresent = true;
        }

        input.Wheel = wheel;
        _wheelNotches += Math.Abs(wheel);

        var keys = KeyMap.Keys;
        for (int k = 0; k < keys.Count; k++)
        {
            var (key, codes) = keys[k];
            bool pressed = false, held = false;
            foreach (var code in codes)
            {
                pressed |= WasPressed(code);
                held |= Raylib.IsKeyDown(code);
            }

            InputBridge.ApplyKey(input, key, pressed, held);
        }

        _chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _chars.Add(c);
        input.TypedText = InputBridge.Typed(_chars);
    }

    /// <summary>The left button for this frame and the wheel notches since the last one.</summary>
    private bool ReadButton(bool onWindow, out float wheel)
    {
        IReadOnlyList<bool>? changes = null;
        wheel = Raylib.GetMouseWheelMove();
        if (_buttonWatch is not null)
        {
            _buttonChanges.Clear();
            float notches = _buttonWatch.Drain(_buttonChanges);
            changes = _buttonChanges;
            if (_buttonWatch.SawWheel) wheel = onWindow ? notches : 0;
        }

        return _button.Next(changes, Raylib.IsMouseButtonDown(MouseButton.Left), onWindow);
    }

    private void Shutdown()
    {
        if (!_open) return;
        _open = false;
        if (GameEngine.HasCurrent && ReferenceEquals(GameEngine.Current, _engine) && EventSystem.Exists)
        {
            var events = EventSystem.Current;
            Log.Info($"Window input: {events.PressCount} presses, {events.ClickCount} clicks on handlers, {_wheelNotches:0.#} wheel notches");
        }
        // An exception out of the loop must not lose the game: quitting saves it.
        try { _lifecycle.Close(); }
        catch (Exception ex) { Log.Exception(ex); }

        try { Closing?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }

        try { _renderer.Dispose(); }
        catch (Exception ex) { Log.Exception(ex); }

        ReleaseBootScreen();

        _supersample.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>One piece of start-up work done behind the loading screen; <see cref="Weight"/> is its share of the bar.</summary>
public sealed record StartupStep(string Name, Func<bool> Run, float Weight = 1f);
