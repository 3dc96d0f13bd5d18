/*
 * Checks that scenes load and unload over several frames, in the order asked for, and that a
 * scene's objects wake only once all of them exist. Scenes are registered by name with a function
 * that builds their objects; a load or unload returns an operation, which moves on as the host
 * steps and reports IsDone, Progress or Error.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Scenes;

namespace Farmline.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Looks for a Recorder during its own Awake, so Found tells which objects existed at that
    /// moment.
    /// </summary>
    private sealed class FindsNeighbour : Component
    {
        public Recorder? Found;
        protected internal override void Awake() => Found = SceneManager.FindFirstObjectOfType<Recorder>();
    }

    [Fact]
    public void AdditiveLoadsReportProgressAndCompleteInRequestOrder()
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("Boot", _ => { });
        scenes.Register("UI", _ => new GameObject("ui"));
        scenes.Register("Farm_1", _ => new GameObject("farm"));
        scenes.LoadImmediate("Boot");

        var done = new List<string>();
        var progress = new List<float>();
        var ui = SceneManager.LoadSceneAsync("UI");
        var farm = SceneManager.LoadSceneAsync("Farm_1");
        ui.Completed += op => done.Add(op.SceneName);
        farm.Completed += op => done.Add(op.SceneName);
        // Limited to 20 frames, so a load that gets stuck fails the checks below instead of
        // looping for good.
        for (int i = 0; i < 20 && !farm.IsDone; i++)
        {
            host.Step();
            progress.Add(ui.Progress);
        }

        Assert.Equal(["UI", "Farm_1"], done);
        Assert.Equal(["Boot", "UI", "Farm_1"], scenes.LoadedScenes.Select(s => s.Name));
        // At least one value must lie strictly between 0 and 1, so the load can't jump straight to
        // its end. Comparing the list with its sorted self shows that progress doesn't fall back.
        Assert.Contains(progress, p => p > 0 && p < 1);
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("farm", scenes.GetSceneByName("Farm_1")!.RootObjects.Single().Name);
    }

    [Fact]
    public void UnknownSceneIsReportedNotAHang()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            _ = new HeadlessHost();
            var op = SceneManager.LoadSceneAsync("Farm_0");
            // The failed operation is done without a single step, so code that waits for IsDone
            // comes to an end and can read Error.
            Assert.True(op.IsDone);
            Assert.NotNull(op.Error);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Farm_0", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void AwakeRunsAfterTheWholeSceneIsBuiltAndUnloadDestroysIt()
    {
        var host = new HeadlessHost();
        FindsNeighbour? finder = null;
        Recorder? rec = null;
        host.Engine.Scenes.Register("S", _ =>
        {
            // The finder is made before the Recorder it looks for. Outside a scene build
            // AddComponent runs Awake at once, and Found would be null; here Awake has to wait
            // until the function has returned.
            finder = new GameObject("finder").AddComponent<FindsNeighbour>();
            rec = new GameObject("later").AddComponent<Recorder>();
        });
        var op = SceneManager.LoadSceneAsync("S");
        host.RunUntil(() => op.IsDone);
        Assert.Same(rec, finder!.Found);

        var persistent = new GameObject("keeper");
        // Marked to outlive scenes, so the unload below destroys the scene's own objects and
        // leaves this one.
        GameObject.DontDestroyOnLoad(persistent);
        var un = SceneManager.UnloadSceneAsync("S");
        host.RunUntil(() => un.IsDone);
        Assert.Contains("OnDestroy", rec!.Calls);
        Assert.False(persistent.IsDestroyed);
        Assert.Empty(host.Engine.Scenes.LoadedScenes);
    }
}
