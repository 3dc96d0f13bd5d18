using System.Globalization;
using Farmline.Engine.Diagnostics;
using Game.Infrastructure;
using Game.Models;

namespace Game.UI;

/// <summary>The toasts as the rules see them: a refusal's text toast, or the reward toast of a granted item.</summary>
public interface INoticeSink
{
    /// <summary>Shows the text toast, or logs that it could not.</summary>
    void ShowTextNotice(NoticeId noticeId);

    /// <summary>Queues the reward toast, or logs that it could not.</summary>
    void ShowRewardNotice(ItemModel itemModel);

    /// <summary>Reward toasts waiting for their turn; null without an interface.</summary>
    int? QueuedRewardCount { get; }
}

/// <summary>Where rules send their toasts; the interface layer provides the sink at start-up.</summary>
public static class Notices
{
    public static readonly Provided<INoticeSink> Sink = new();

    /// <summary>Game rules call this and stop; without an interface the refusal is only logged.</summary>
    public static void ShowText(NoticeId noticeId)
    {
        if (Sink.Value is { } sink) sink.ShowTextNotice(noticeId);
        else Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notice {noticeId} not shown: no interface"));
    }

    /// <summary>Queues a reward toast; see <see cref="ShowText"/>.</summary>
    public static void ShowReward(ItemModel itemModel)
    {
        if (Sink.Value is { } sink) sink.ShowRewardNotice(itemModel);
        else Log.Info($"Reward notice for {itemModel?.GetType().Name} not shown: no interface");
    }

    public static int? QueuedRewardCount => Sink.Value?.QueuedRewardCount;
}
