using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Localization;
using Farmline.Engine.Storage;
using Game.Core;

namespace Farmline.Game.Tests;

/// <summary>
/// The whole game on a headless host: a fake clock, an in-memory preference store and a captured log.
/// <see cref="Restart"/> builds a new host over the same store and clock, like relaunching the game.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>The round-number content set, so balance changes never move a test.</summary>
    public static string TestContentDirectory => Path.Combine(ShippedContentDirectory, "test");

    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public GameFixture(MemoryPreferenceStore? prefs = null, FakeClock? clock = null, string? contentDirectory = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Clock = clock ?? new FakeClock();
        ContentDirectory = contentDirectory ?? TestContentDirectory;
        Host = new HeadlessHost(Prefs, Clock, ContentDirectory) { RenderFrames = false };
        // The test set has no term tables of its own; the shipped ones serve.
        Localization.Install(LocalizationService.LoadFrom(ShippedContentDirectory));
        Log.AddSink(Logs);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public MemoryPreferenceStore Prefs { get; }
    public FakeClock Clock { get; }
    public string ContentDirectory { get; }

    /// <summary>Every log line since the fixture was made.</summary>
    public CapturingLogSink Logs { get; } = new();

    public ApplicationController App => Use(() => ApplicationController.TryGetInstance(out var app) ? app : throw Missing<ApplicationController>());
    public DataStorage Data => Use(() => DataStorage.TryGetInstance(out var data) ? data : throw Missing<DataStorage>());

    public bool IsInitialized => Use(() => ApplicationController.TryGetInstance(out var app) && app.IsInitialized);

    /// <summary>The saved game text, or null when none was written.</summary>
    public string? SavedGame => Prefs.HasKey(DataStorage.DataKey) ? Prefs.GetString(DataStorage.DataKey) : null;

    /// <summary>A new game, started and run until start-up has ended.</summary>
    public static GameFixture Started(MemoryPreferenceStore? prefs = null, FakeClock? clock = null, string? contentDirectory = null)
    {
        var game = new GameFixture(prefs, clock, contentDirectory);
        game.Start();
        game.RunUntilInitialized();
        return game;
    }

    /// <summary>Builds the start scene; the first frame then begins start-up.</summary>
    public void Start() => GameSetup.Start(Engine);

    /// <summary>Steps frames until start-up has ended; fails the test when it does not within the time.</summary>
    public void RunUntilInitialized(double maxSeconds = 30)
    {
        Engine.MakeCurrent();
        if (!Host.RunUntil(() => IsInitialized, maxSeconds))
            throw new Xunit.Sdk.XunitException($"Start-up did not end within {maxSeconds} s. Log:\n{string.Join("\n", Logs.Messages())}");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Goes to the background for the given time and returns.</summary>
    public void Background(TimeSpan away) => Host.Background(away);

    /// <summary>Closes this run (background, then quit) and starts a new one over the same store and clock.</summary>
    public GameFixture Restart(bool close = true, bool waitInitialized = true)
    {
        if (close) Host.Close();
        Dispose();
        var next = new GameFixture(Prefs, Clock, ContentDirectory);
        next.Start();
        if (waitInitialized) next.RunUntilInitialized();
        return next;
    }

    public void Dispose() => Log.RemoveSink(Logs);

    private T Use<T>(Func<T> read)
    {
        Engine.MakeCurrent();
        return read();
    }

    private static InvalidOperationException Missing<T>() => new($"No {typeof(T).Name} in this run");
}
