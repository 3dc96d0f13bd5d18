using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Promises;
using Game.Core;

namespace Farmline.Game.Tests.Ads;

/// <summary>An engine with an ads controller over a scripted service, and the log of the run.</summary>
internal sealed class AdsTestGame : IDisposable
{
    public AdsTestGame(bool ready = true)
    {
        Host = new HeadlessHost(contentDirectory: GameFixture.TestContentDirectory) { RenderFrames = false };
        Host.Engine.MakeCurrent();
        Log.AddSink(Logs);
        Service = new ScriptedVideoService { Ready = ready };
        Ads = new AdsController(Service);
        Ads.Initialize().Done();
        Ads.OnAdsSuccess += place => Successes.Add(place);
        Ads.OnAdsFailed += place => Failures.Add(place);
        Ads.OnAdsClosed += () => Closes++;
    }

    public HeadlessHost Host { get; }
    public ScriptedVideoService Service { get; }
    public AdsController Ads { get; }
    public CapturingLogSink Logs { get; } = new();
    public List<string> Successes { get; } = [];
    public List<string> Failures { get; } = [];
    public int Closes { get; private set; }

    /// <summary>Sets the place and shows a video; the result records how the promise settled.</summary>
    public VideoResult Show(string place)
    {
        Ads.SetPlaceId(place);
        var result = new VideoResult(Ads.ShowRewardedVideo());
        return result;
    }

    public void Dispose() => Log.RemoveSink(Logs);
}

/// <summary>How often a video's promise resolved, and what it was rejected with.</summary>
internal sealed class VideoResult
{
    public VideoResult(IPromise promise)
    {
        Promise = promise;
        promise.Then(() => Resolved++, ex => Rejections.Add(ex?.Message ?? "(refused)")).Done();
    }

    public IPromise Promise { get; }
    public int Resolved { get; private set; }
    public List<string> Rejections { get; } = [];
    public bool IsPending => Promise.IsPending;
}
