using Game.Models;

namespace Game.UI;

/// <summary>The rules' toasts, shown by the loaded interface's notice controller.</summary>
public sealed class NoticeControllerSink : INoticeSink
{
    public void ShowTextNotice(NoticeId noticeId) => NoticeController.ShowTextNotice(noticeId);

    public void ShowRewardNotice(ItemModel itemModel) => NoticeController.ShowRewardNotice(itemModel);

    public int? QueuedRewardCount => NoticeController.TryGetInstance(out var notices) ? notices.QueuedRewardCount : null;
}
