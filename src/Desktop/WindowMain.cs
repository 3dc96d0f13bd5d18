using Farmline.Assets.Art;
using Farmline.Desktop.Audio;
using Farmline.Desktop.Hosting;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Farmline.Engine.Storage;
using Farmline.Engine.Ui;
using Farmline.Engine.Ui.Showcase;
using Game.Core;
using LocalizationApi = Farmline.Engine.Localization.Localization;

namespace Farmline.Desktop;

/// <summary>The windowed modes of the executable: the game, its screenshot and benchmark, and the art and widget sheets.</summary>
public static class WindowMain
{
    public static int Run(CommandLineOptions o, UserFolders folders, ExitSignals? signals = null)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return WindowHost.ExitNoDisplay;
        }

        if (o.BenchmarkRender is { } renderFrames) return Benchmarks.RenderBenchmark.Run(renderFrames, o.Sprites ?? Benchmarks.RenderBenchmark.SpriteCount);

        // The baked atlas is kept between runs; a benchmark on the player's folders leaves them alone.
        SpriteAtlas.DiskCache = o.DataDir is not null || (o.Benchmark ?? o.BenchmarkLocation) is null ? new AtlasCache(folders.CacheDirectory) : null;
        var options = new WindowOptions { DataDirectory = folders.DataDirectory, ScreenshotFrames = o.Frames, Supersample = SupersampleFor(o) };
        if (o.Size is var (width, height)) options = options with { Width = width, Height = height };
        if (o.Gallery is { } gallery) return RunGallery(gallery, o.Frames, options);

        var engine = new GameEngine(new EngineServices
        {
            Prefs = new FilePreferenceStore(folders.PrefsFile),
            ContentDirectory = ContentPaths.Default,
            Headless = false,
        });

        if (o.Showcase is { } showcase)
        {
            ArtKit.RegisterAll();
            UiShowcase.Register(engine.Scenes);
            engine.Scenes.LoadImmediate(UiShowcase.SceneName);
            return Host(engine, options).RunScreenshot(showcase, o.Frames);
        }

        // The window opens on its loading screen first; the game is read and set up behind it. The content is
        // read on a worker meanwhile. Settings the game cannot start with are shown in a window of their own,
        // never as a black screen.
        var contentCheck = Task.Run(() => ContentProblem(ContentPaths.Default));
        string? unreadable = null;
        var broken = new BrokenContentSink();
        Log.AddSink(broken);
        JsonLinesAnalyticsSink? analytics = null;
        int code;
        try
        {
            var host = Host(engine, options);
            host.AddStartupStep("content", () => (unreadable = contentCheck.GetAwaiter().GetResult()) is null);
            host.AddStartupStep("game", () =>
            {
                analytics = DesktopServices.Provide(engine, folders);
                GameSetup.Start(engine);
                signals?.QuitOnSignal(engine);
                if (o.Autopilot) AutoPilot.Attach(engine);
                if (o.Managers) Game.Location.Managers.ManagerDevTools.ManWhenInPlay();
                // A content error met while playing (a file read on first use) ends the game window and is shown instead.
                engine.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    if (broken.First is not null && !engine.IsQuitting) engine.Quit();
                });
                return true;
            }, 2f);
            host.HoldBootScreen = () => !GameScreens.CoverWindow(engine);
            if (o.StartupProbe == Benchmarks.StartupBenchmark.GameProbe)
                Benchmarks.StartupBenchmark.AttachGameProbe(host, o.StartupStamp, o.StartupFirstFrame);
            if (o.BenchmarkLocation is { } locationFrames) code = Benchmarks.LocationBenchmark.Run(host, locationFrames, o.Screenshot, scroll: o.Scroll);
            else if (o.Screenshot is { } shot) code = host.RunScreenshot(shot, o.Frames);
            else if (o.Benchmark is { } seconds) code = host.RunBenchmark(seconds);
            else code = host.Run();
        }
        finally
        {
            analytics?.Dispose();
            Log.RemoveSink(broken);
        }

        if (unreadable is not null) return ShowBrokenContent(unreadable, o, options);
        return broken.First is { } metWhilePlaying ? ShowBrokenContent(metWhilePlaying, o, options) : code;
    }

    /// <summary>The first problem of the content folder, or none when it reads and validates.</summary>
    internal static string? ContentProblem(string directory)
    {
        try
        {
            GameContent.Load(directory);
            return null;
        }
        catch (ContentException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Logs the content error, shows it until closed or for a while, and fails the run.</summary>
    private static int ShowBrokenContent(string problem, CommandLineOptions o, WindowOptions options)
    {
        Log.Error(problem);
        Console.Error.WriteLine(problem);
        try { ErrorScreen.Show(problem, options, o.Screenshot); }
        catch (Exception ex) { Log.Error($"The content error could not be shown in a window: {ex.Message}"); }
        return CommandLine.ExitBrokenContent;
    }

    /// <summary>Pictures are saved smooth whatever the renderer; play leaves it to what the renderer affords unless told.</summary>
    internal static bool? SupersampleFor(CommandLineOptions o) =>
        o.Supersample ?? ((o.Screenshot ?? o.Gallery ?? o.Showcase) is not null ? true : null);

    /// <summary>Shows why the game cannot start in a window of its own, when there is a display to show it on.</summary>
    public static void ShowStartError(string message, CommandLineOptions o, UserFolders folders)
    {
        if (WindowHost.DisplayProblem() is not null) return;
        var options = new WindowOptions { DataDirectory = Path.GetTempPath(), ScreenshotFrames = o.Frames };
        try { ErrorScreen.Show(message, options, o.Screenshot); }
        catch (Exception ex) { Log.Error($"The start error could not be shown in a window: {ex.Message}"); }
    }

    private static WindowHost Host(GameEngine engine, WindowOptions options)
    {
        var host = new WindowHost(engine, options, new GameFrameRenderer(engine));
        host.Opened += () => RaylibAudioBackend.Install(engine);
        return host;
    }

    /// <summary>
    /// Every sprite with its name, one window-sized sheet per page: FILE, then FILE-2.png …, and the
    /// animation strip as FILE-animation.png. All pages come from one window.
    /// </summary>
    private static int RunGallery(string path, int frames, WindowOptions options)
    {
        const int width = 1280, height = 1400;
        options = options with { Width = width, Height = height };
        ArtKit.RegisterAll();
        var files = GalleryFiles(path, Math.Max(1, Gallery.PageCount(width, height)));
        int shown = 0;
        var engine = new GameEngine(new EngineServices { ContentDirectory = ContentPaths.Default, Headless = false });
        engine.AddRenderPass(0, list =>
        {
            if (shown < files.Count - 1) Gallery.Draw(list, engine.Screen.Width, engine.Screen.Height, shown, Time.UnscaledTime);
            else Gallery.DrawAnimationStrip(list, engine.Screen.Width, engine.Screen.Height);
        });
        return Host(engine, options).RunScreenshots(files, page => shown = page, frames);
    }

    /// <summary>The sheets' file names: the pages in order, then the animation strip.</summary>
    internal static IReadOnlyList<string> GalleryFiles(string path, int pages)
    {
        string stem = Path.ChangeExtension(path, null);
        var files = new List<string>(pages + 1) { path };
        for (int page = 1; page < pages; page++) files.Add($"{stem}-{page + 1}.png");
        files.Add(stem + "-animation.png");
        return files;
    }
}

/// <summary>What the game shows, as far as the window's start-up needs to know.</summary>
internal static class GameScreens
{
    /// <summary>The game's own loading screen has faded in, or start-up is over: its frames cover the window.</summary>
    public static bool CoverWindow(GameEngine engine)
    {
        if (!GameEngine.HasCurrent || !ReferenceEquals(GameEngine.Current, engine)) engine.MakeCurrent();
        if (ApplicationController.TryGetInstance(out var app) && app.IsInitialized) return true;
        return Farmline.Engine.Scenes.SceneManager.FindFirstObjectOfType<Game.UI.Controllers.LoaderUIController>() is { IsShown: true };
    }

    /// <summary>Start-up is over and the game's loading screen has faded out: the farm is what the frame shows.</summary>
    public static bool FarmShown(GameEngine engine)
    {
        if (!GameEngine.HasCurrent || !ReferenceEquals(GameEngine.Current, engine)) engine.MakeCurrent();
        if (!ApplicationController.TryGetInstance(out var app) || !app.IsInitialized) return false;
        var loader = Farmline.Engine.Scenes.SceneManager.FindFirstObjectOfType<Game.UI.Controllers.LoaderUIController>();
        return loader is null || loader.GetAlpha() <= 0f;
    }
}

/// <summary>The desktop's side of the analytics and notification services of one engine.</summary>
internal static class DesktopServices
{
    /// <summary>Analytics records go to a file beside the logs; due notifications to the desktop's notification service.</summary>
    public static JsonLinesAnalyticsSink Provide(GameEngine engine, UserFolders folders, bool withPresenter = true)
    {
        engine.MakeCurrent();
        var sink = new JsonLinesAnalyticsSink(folders.LogDirectory);
        AnalyticsServices.Sink.Set(sink);
        if (withPresenter) LocalNotificationService.Presenter.Set(new NotifySendPresenter());
        return sink;
    }
}

/// <summary>The real renderer: the game font, the baked sprite atlas and the draw-list replay.</summary>
internal sealed class GameFrameRenderer(GameEngine engine) : IFrameRenderer
{
    private readonly DrawListRenderer _renderer = new();

    /// <summary>The replay itself: its atlas and font, for the benchmark's bare-raylib copy of a frame.</summary>
    public DrawListRenderer Inner => _renderer;

    public void Init()
    {
        IEnumerable<char> chars = [];
        try { chars = LocalizationApi.AllCharacters(); }
        catch (Exception ex) { Log.Error($"Localization characters unavailable for the font: {ex.Message}"); }

        _renderer.Init(chars);
        engine.TextMeasurer = _renderer.Measurer;
    }

    public void Draw(DrawList list, float scale, int targetWidth, int targetHeight) => _renderer.Draw(list, scale, targetWidth, targetHeight);

    public void Dispose() => _renderer.Dispose();
}
