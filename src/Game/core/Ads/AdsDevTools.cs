using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// Developer-panel switches of the local video service, and a test video that pays a small gold reward,
/// so every path of a rewarded video can be tried by hand.
/// </summary>
public static class AdsDevTools
{
    public const string Section = "Ads";
    public const string TestPlaceId = "DevPanelTest";
    public const double TestRewardGold = 50;

    private static readonly EngineLocal<Counters> Local = new(() => new Counters());

    /// <summary>Test videos paid in this run.</summary>
    public static int TestRewardsPaid => Local.Value.Paid;

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "video", () => AdsController.Instance.Service is LocalRewardedVideoService local
            ? local.Status
            : AdsController.Instance.HasRewardedVideo ? "ready" : "not ready");
        DevPanel.AddReadout(Section, "test rewards paid", () =>
            $"{Local.Value.Paid.ToString(CultureInfo.InvariantCulture)} × {TestRewardGold.ToString("0", CultureInfo.InvariantCulture)} gold");
        if (AdsController.Instance.Service is LocalRewardedVideoService service)
        {
            DevPanel.AddToggle(Section, "ads ready", () => !service.ForceNotReady, on => service.ForceNotReady = !on);
            DevPanel.AddToggle(Section, "fail next show", () => service.FailNextShow, on => service.FailNextShow = on);
            DevPanel.AddToggle(Section, "close next early without reward", () => service.CloseNextEarly, on => service.CloseNextEarly = on);
            DevPanel.AddToggle(Section, "reward after close", () => service.RewardAfterClose, on => service.RewardAfterClose = on);
        }

        // A real video button: greyed behind a spinner while no video is ready.
        DevPanel.AddCustom(Section, "watch test video", row =>
        {
            var button = UiFactory.Button(row, "watch test video", WatchTestVideo, UiTheme.Orange, "Button watch test video", 34);
            button.RectTransform.Stretch(0, 0, 0, 12);
            button.GameObject.AddComponent<AdsButtonController>();
        });
    }

    /// <summary>Shows a video; once it was watched to its reward and closed, pays the test reward once.</summary>
    public static void WatchTestVideo()
    {
        var ads = AdsController.Instance;
        if (!ads.HasRewardedVideo)
        {
            Log.Info("Test video: no video is ready");
            return;
        }

        ads.SetPlaceId(TestPlaceId);
        ads.ShowRewardedVideo().Done(PayTestReward, ex => Log.Info("Test video: no reward (" + (ex?.Message ?? "refused") + ")"));
    }

    private static void PayTestReward()
    {
        Local.Value.Paid++;
        if (DataStorage.TryGetInstance(out var data) && data.HasPlayerModel) data.AddGoldMoney(TestRewardGold, false);
        Log.Info($"Test video reward: +{TestRewardGold.ToString("0", CultureInfo.InvariantCulture)} gold");
    }

    private sealed class Counters
    {
        public int Paid;
    }
}
