using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Core;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Models;

/// <summary>
/// A price paid by watching a rewarded video. Name the place on <see cref="AdsController.SetPlaceId"/>
/// before <see cref="Spend"/>; the promise resolves once the video was watched to its reward.
/// </summary>
public class RewardedVideoPrice : PriceBase
{
    public const string VideoPriceTerm = "Window/Shop/VideoFree";

    public override bool IsEnough => AdsController.Instance.HasRewardedVideo;

    /// <summary>The label of every video price, for callers that have no price at hand.</summary>
    public static string GetVideoPriceString() => L.Translate(VideoPriceTerm);

    public override IPromise Spend()
    {
        var ads = AdsController.Instance;
        if (ads.HasRewardedVideo) return ads.ShowRewardedVideo();
        Notices.ShowText(NoticeId.NoVideoAvailable);
        return Promise.Rejected(null);
    }

    public override IPromise<string> GetFormattedString() => Promise<string>.Resolved(GetVideoPriceString());

    protected override Action Subscribe(Component? owner)
    {
        var ads = AdsController.Instance;
        void OnAvailability(bool available)
        {
            // The ads service outlives every scene; a price whose owner went with its scene leaves here.
            if (owner is { IsAlive: false })
            {
                Dispose();
                return;
            }

            RaiseStateChanged(available);
        }

        ads.RewardedVideoStateChanged += OnAvailability;
        return () => ads.RewardedVideoStateChanged -= OnAvailability;
    }
}
