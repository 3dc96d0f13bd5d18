using Farmline.Engine.Hosting;
using Game.Core;
using Game.Location.Controllers;

namespace Farmline.Game.Tests.Location;

/// <summary>
/// The headless harness runs long simulations in coarse frames. Timers, walks and queues carry the rest of
/// a frame on, so an hour of the busiest location earns in coarse frames what it earns in 0.02 s frames.
/// </summary>
public class CoarseStepTests
{
    /// <summary>The harness's default frame, and one shorter and one longer.</summary>
    private static readonly double[] Steps = [1, 2, 4];

    private sealed record Outcome(int Farms, int ManagedFarms, double TrainArrivals, double Gold);

    private static Outcome PlayFullLocation(double step, double seconds)
    {
        var host = new HeadlessHost(contentDirectory: GameFixture.ShippedContentDirectory, step: step) { RenderFrames = false };
        host.Engine.Input.PointerPresent = false;
        GameSetup.Start(host.Engine);
        Assert.True(host.RunUntil(() => FullLocation.IsReady, 60, HeadlessHost.DefaultStep), "the location did not get ready");
        FullLocation.Fill();
        // Both runs start from the same frame of the same state; only the frames of the hour differ.
        host.Step(HeadlessHost.DefaultStep);
        var location = FarmLocationController.Instance;
        double before = StationEntity.GoldEarned;
        int arrivals = location.StationController.Train?.Arrivals ?? 0;

        host.RunFor(seconds);

        host.Engine.MakeCurrent();
        var farms = location.FarmController.FarmEntities;
        var outcome = new Outcome(
            farms.Count,
            farms.Count(f => f is FarmEntity { HasManager: true }),
            (location.StationController.Train?.Arrivals ?? 0) - arrivals,
            StationEntity.GoldEarned - before);
        host.Close();
        return outcome;
    }

    /// <summary>What the harness's --managers run does: farm 1, the barn and the station manned, from a new game.</summary>
    private static Outcome PlayManagedChain(double step, double seconds)
    {
        var host = new HeadlessHost(contentDirectory: GameFixture.ShippedContentDirectory, step: step) { RenderFrames = false };
        host.Engine.Input.PointerPresent = false;
        GameSetup.Start(host.Engine);
        global::Game.Location.Managers.ManagerDevTools.ManWhenInPlay();
        host.RunFor(seconds);
        host.Engine.MakeCurrent();
        var location = FarmLocationController.Instance;
        var farms = location.FarmController.FarmEntities;
        var outcome = new Outcome(farms.Count, farms.Count(f => f is FarmEntity { HasManager: true }), location.StationController.Train?.Arrivals ?? 0, StationEntity.GoldEarned);
        host.Close();
        return outcome;
    }

    [Theory]
    [InlineData(false, 7200)]
    [InlineData(true, 3600)]
    public void Frames_up_to_four_seconds_earn_what_0_02_s_frames_earn(bool fullLocation, double seconds)
    {
        Outcome Play(double step) => fullLocation ? PlayFullLocation(step, seconds) : PlayManagedChain(step, seconds);
        var fine = Play(HeadlessHost.DefaultStep);
        Assert.True(fine.Gold > 0, "the fine run earned nothing");

        foreach (double step in Steps)
        {
            var coarse = Play(step);
            Assert.Equal(fine.Farms, coarse.Farms);
            Assert.Equal(fine.ManagedFarms, coarse.ManagedFarms);
            // The order of events inside one frame may shift a load by a cart, or let a train pass a store
            // that was not yet filled: one percent covers it.
            Assert.InRange(coarse.Gold, fine.Gold * 0.99, fine.Gold * 1.01);
            Assert.InRange(coarse.TrainArrivals, fine.TrainArrivals * 0.99, fine.TrainArrivals * 1.01);
        }
    }
}
