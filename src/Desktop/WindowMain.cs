using Farmline.Desktop.Audio;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Core;

namespace Farmline.Desktop;

/// <summary>The windowed modes of the executable.</summary>
public static class WindowMain
{
    public static int Run(CommandLineOptions o, UserFolders folders)
    {
        // Interim window wiring: the atlas renderer and the font's text measurer are not plugged in
        // yet, so the host draws with its basic shape renderer.
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return WindowHost.ExitNoDisplay;
        }

        var options = new WindowOptions { DataDirectory = folders.DataDirectory, ScreenshotFrames = o.Frames };
        // The window's own cost: an engine with nothing in it.
        if (o.Benchmark is { } seconds) return WindowHost.RunBenchmark(new GameEngine(new EngineServices { Headless = false }), seconds, options);

        var engine = new GameEngine(new EngineServices
        {
            Prefs = new FilePreferenceStore(folders.PrefsFile),
            ContentDirectory = ContentPaths.Default,
            Headless = false,
        });
        GameSetup.Start(engine);

        var host = new WindowHost(engine, options);

        // The audio system closes the device itself when the game quits.
        host.Opened += () => RaylibAudioBackend.Install(engine);
        return o.Screenshot is { } shot ? host.RunScreenshot(shot, o.Frames) : host.Run();
    }
}
