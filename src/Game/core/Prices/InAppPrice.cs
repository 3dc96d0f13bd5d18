using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Models;

/// <summary>
/// A real-money price, named by the store's product id. This build has no store, so the price is never
/// payable: spending it says the offer is not available yet and refuses.
/// </summary>
public class InAppPrice : PriceBase
{
    public const string UnavailableTerm = "Window/Shop/InAppUnavailable";

    /// <summary>The store's product id.</summary>
    public string IapInfoId = "";

    public InAppPrice() { }

    public InAppPrice(string iapInfoId) => IapInfoId = iapInfoId ?? "";

    public override bool IsEnough => false;

    public override IPromise Spend()
    {
        Log.Info($"In-app purchase '{IapInfoId}' is not available: no store");
        Notices.ShowText(NoticeId.ComingSoon);
        return Promise.Rejected(null);
    }

    public override IPromise<string> GetFormattedString() => Promise<string>.Resolved(L.Translate(UnavailableTerm));

    // Nothing changes its state.
    protected override Action Subscribe(Component? owner) => static () => { };
}
