using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed with the rate-us dialog: the refusal rule, and a log in place of the window.

/// <summary>The rate-us dialog.</summary>
public class RateUsController : Singleton<RateUsController>
{
    /// <summary>How often the dialog was asked to open and did not refuse.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Refuses with "Already rate us" once the player gave 4 stars or more; otherwise opens.</summary>
    public IPromise Show(bool isEnabled, bool immediately, bool addToUIController)
    {
        if (DataStorage.Instance.SettingsModel.RateUsStar >= 4) return Promise.Rejected(new InvalidOperationException("Already rate us"));
        ShowCount++;
        Log.Info("Rate-us dialog asked to open");
        return Promise.Resolved();
    }
}
