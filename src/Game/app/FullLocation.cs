using System.Numerics;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Game.Location.Controllers;
using Game.UI;
using Game.UI.Controllers;

namespace Game.Core;

/// <summary>
/// A location at its busiest, for the benchmarks: every plot of the row built up to the forest, a manager
/// on every building so every worker keeps moving, and the sample window open. Reached through the same
/// row and window calls the developer panel uses.
/// </summary>
public static class FullLocation
{
    /// <summary>Whether start-up has ended and the location's buildings stand, so <see cref="Fill"/> can run.</summary>
    public static bool IsReady =>
        ApplicationController.TryGetInstance(out var app) && app.IsInitialized
        && FarmLocationController.TryGetInstance(out var location) && location is { IsInitialized: true, IsBuildingsReady: true };

    /// <summary>Builds the row to its limit, puts managers everywhere and opens the sample window; the farms built.</summary>
    public static int Fill()
    {
        var location = FarmLocationController.Instance;
        int built = 0;
        while (location.FarmController.BuildNextFarm() is not null) built++;
        foreach (var farm in location.FarmController.FarmEntities) farm.ChangeManagerState(true);
        location.BarnController.BarnEntity.ChangeManagerState(true);
        location.StationController.StationEntity.ChangeManagerState(true);
        Log.Info($"Full location: {location.FarmController.FarmEntities.Count} farms, managers everywhere");
        var canvas = PrivacyPolicePopUp.Instance.Transform.Parent
            ?? throw new InvalidOperationException("The windows canvas is missing.");
        DemoWindow.Ensure(canvas).Show(immediately: true).Done();
        return built;
    }

    /// <summary>Centre of the open sample window's panel in screen points (laid out once it has been drawn).</summary>
    public static Vector2 WindowCentre()
    {
        var demo = DemoWindow.Ensure(PrivacyPolicePopUp.Instance.Transform.Parent!);
        var rect = demo.PopTarget?.GameObject.RectTransform ?? demo.GameObject.RectTransform;
        return rect?.ScreenRect.Center ?? Vector2.Zero;
    }
}
