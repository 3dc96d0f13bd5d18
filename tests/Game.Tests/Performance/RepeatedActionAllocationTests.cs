using Game.Location.Controllers;
using Game.UI;

namespace Farmline.Game.Tests.Performance;

/// <summary>
/// The actions the location repeats every few seconds (a train stop, a count of the gold label, a farm's
/// work cycle, even one begun while the last is still under way, a hint arrow coming back, an empty plot's
/// prices recoloured, a gold label showing an amount it never showed) keep what they need: once made, doing them again allocates nothing. Only the call is
/// measured; the frames between are not.
/// </summary>
public class RepeatedActionAllocationTests
{
    public static TheoryData<string> Actions => new()
    {
        "train stop",
        "gold count",
        "farm work cycle",
        "farm work cycle begun before the last ended",
        "overlay hint arrow",
        "manager hint arrow",
        "empty plot prices",
        "stored gold label showing a new amount",
        "gold count frame showing a new amount",
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Once_made_a_repeated_action_allocates_nothing(string action)
    {
        using var game = GameFixture.Started();
        game.RunFor(0.5);
        var location = game.Location();
        int turn = 0;
        Action act;
        double between = 0.3;
        switch (action)
        {
            case "train stop":
                var station = game.Station();
                act = station.UnloadGoldFromStation;
                between = location.Settings.trainLoadTime + 0.1;
                break;
            case "gold count":
                var counter = (HudView.Find() ?? throw new InvalidOperationException("No HUD")).TopBar.Soft.TextGrossing!;
                act = () => counter.StartAnimation(++turn % 2 == 0 ? 100 : 200, false);
                between = 0.4;
                break;
            case "farm work cycle":
                var farm = location.FarmController.FarmEntities.FirstOrDefault() ?? location.FarmController.BuildNextFarm()!;
                act = farm.DoWork;
                between = farm.GetWorkCycleTime() + 0.2;
                break;
            case "farm work cycle begun before the last ended":
                var busy = location.FarmController.FarmEntities.FirstOrDefault() ?? location.FarmController.BuildNextFarm()!;
                act = () =>
                {
                    busy.DoWork();
                    busy.DoWork();
                };
                between = busy.GetWorkCycleTime() + 0.2;
                break;
            case "overlay hint arrow":
                var overlay = game.Barn().GameObject.GetComponent<global::Game.Location.Overlays.BuildingOverlayHost>()!.Overlay!;
                act = () =>
                {
                    overlay.ShowHelperArrow(false);
                    overlay.ShowHelperArrow(true);
                };
                break;
            case "manager hint arrow":
                var slot = location.BarnManagerController!;
                act = () =>
                {
                    slot.ShowHelperArrow(false);
                    slot.ShowHelperArrow(true);
                };
                break;
            case "stored gold label showing a new amount":
                var stored = game.Barn().GameObject.GetComponent<global::Game.Location.Overlays.BuildingOverlayHost>()!.Overlay!;
                act = () => stored.SetGoldText(1000 + ++turn * 7919.5, true);
                break;
            case "gold count frame showing a new amount":
                var rolling = (HudView.Find() ?? throw new InvalidOperationException("No HUD")).TopBar.Soft.TextGrossing!;
                rolling.StartAnimation(1e12, true);
                act = () => rolling.UpdateProgress(++turn * 0.01f);
                break;
            default:
                var plot = location.FarmController.NextPlot!;
                act = () => plot.CheckGoldAmount(++turn % 2 == 0 ? 0 : 1e30);
                break;
        }

        var made = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            act();
            made.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            game.RunFor(between);
        }

        // The first two may make the kept objects (the second a routine's partner or a grown list).
        Assert.All(made.Skip(2), bytes => Assert.Equal(0, bytes));
    }
}
