using Farmline.Engine.Tweens;
using Game.UI;

namespace Farmline.Game.Tests;

/// <summary>What the toasts of a started game show. A toast counts from its start until the end of its rise.</summary>
internal static class Toasts
{
    /// <summary>A started game past the reward spacing, so the next reward toast shows at once.</summary>
    public static GameFixture StartedAndSettled()
    {
        var game = GameFixture.Started();
        game.RunFor(NoticeController.NoticeDelay + 0.1);
        return game;
    }

    public static NoticeController Controller => NoticeController.Instance;

    public static bool IsRunning(NoticeView view) => Tween.IsTweening(view.Transform);

    public static bool IsRunning(RewardNoticeView view) => Tween.IsTweening(view.Transform);

    /// <summary>The texts of the running text toasts, in pool order.</summary>
    public static List<string> ShownTexts() => Controller.NoticeViews.Where(IsRunning).Select(v => v.Text).ToList();

    public static List<RewardNoticeView> RunningRewards() => Controller.ItemViews.Where(IsRunning).ToList();
}
