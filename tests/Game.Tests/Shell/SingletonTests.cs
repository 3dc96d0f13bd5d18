/*
 * Pins down how Singleton finds, creates and forgets instances, using a plain type that is created
 * on demand and an ISceneBound type that must come from a scene. The tests build a HeadlessHost
 * before any lookup, because instances belong to the current engine.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Scenes;
using Game.Infrastructure;

namespace Farmline.Game.Tests.Shell;

public class SingletonTests
{
    public sealed class Service : Singleton<Service>;

    public sealed class PartOfAScene : Singleton<PartOfAScene>, ISceneBound;

    [Fact]
    public void AMissingInstanceIsCreatedOnceAndSurvivesSceneLoads()
    {
        var host = new HeadlessHost();

        var first = Service.Instance;
        var second = Service.Instance;

        Assert.Same(first, second);
        Assert.True(Service.HasInstance());
        Assert.Equal($"{typeof(Service).FullName} (Singleton)", first.GameObject.Name);
        // A created instance must live in the persistent scene, which is what lets it outlast
        // scene loads.
        Assert.Same(host.Engine.Scenes.PersistentScene, first.GameObject.Scene);
    }

    [Fact]
    public void AnInstanceInALoadedSceneIsFoundRatherThanCreated()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Scene", _ => new GameObject("Placed").AddComponent<Service>());
        host.Engine.Scenes.LoadImmediate("Scene");

        Assert.Equal("Placed", Service.Instance.GameObject.Name);
    }

    [Fact]
    public void AnInstanceOfAnEarlierEngineOrADestroyedOneDoesNotCount()
    {
        _ = new HeadlessHost();
        var old = Service.Instance;

        // Nothing has destroyed the old instance, so a negative HasInstance shows that the lookup
        // is tied to the engine made last.
        var host = new HeadlessHost();
        Assert.False(Service.HasInstance());
        var fresh = Service.Instance;
        Assert.NotSame(old, fresh);

        // Takes effect at once, so the next line can check without running a frame.
        GameObject.DestroyImmediate(fresh.GameObject);
        Assert.False(Service.HasInstance());
        Assert.NotSame(fresh, Service.Instance);
        Assert.Same(host.Engine, Service.Instance.GameObject.Engine);
    }

    [Fact]
    public void ASceneBoundTypeIsNeverCreatedOutsideItsScene()
    {
        var host = new HeadlessHost();
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            Assert.False(PartOfAScene.TryGetInstance(out _));
            Assert.Throws<InvalidOperationException>(() => PartOfAScene.Instance);
            // The failed lookups above must not leave a half-made object behind.
            Assert.Empty(host.Engine.Scenes.PersistentScene.RootObjects);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("never created outside its scene", StringComparison.Ordinal));

            host.Engine.Scenes.Register("Scene", _ => new GameObject("Placed").AddComponent<PartOfAScene>());
            host.Engine.Scenes.LoadImmediate("Scene", LoadSceneMode.Additive);
            Assert.True(PartOfAScene.TryGetInstance(out var found));
            Assert.Same(found, PartOfAScene.Instance);
        }
        finally
        {
            // The sink is registered on the shared Log, so it has to go even when an assertion
            // throws, or it would keep collecting from later tests.
            Log.RemoveSink(log);
        }
    }
}
