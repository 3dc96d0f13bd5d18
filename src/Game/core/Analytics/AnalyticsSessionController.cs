using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Ends the user analytics session when the application goes to the background or quits and starts a new
/// one when it returns. Closing the window goes to the background and then quits; the session ends once.
/// </summary>
public class AnalyticsSessionController : Component
{
    private bool _ended;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) End();
        else
        {
            _ended = false;
            AnalyticsManager.Instance.Services.StartSession(AnalyticsManager.AppVersion);
        }
    }

    protected override void OnApplicationQuit() => End();

    private void End()
    {
        if (_ended) return;
        _ended = true;
        AnalyticsManager.Instance.Services.EndSession();
    }
}

/// <summary>Initialises the social network's app-events service and activates the application on it.</summary>
public class SocialEventsController : Component
{
    protected override void Awake()
    {
        var services = AnalyticsManager.Instance.Services;
        if (services.IsSocialInitialized)
        {
            services.ActivateSocialApp();
            return;
        }

        services.InitSocial(() =>
        {
            if (services.IsSocialInitialized) services.ActivateSocialApp();
            else Log.Info("Failed to Initialize the social events service");
        });
    }
}
