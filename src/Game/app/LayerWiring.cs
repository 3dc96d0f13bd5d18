using Game.Controllers.Tutorial;
using Game.UI;
using Game.UI.Controllers;

namespace Game.Core;

/// <summary>
/// Hands the lower layers the implementations they call instead of naming the layers above them:
/// toasts, the boosters window, the welcome-back window, the gold counter's burst switch, the tutorial's
/// state, the interface's canvas fit, the application shell and its safe-area settings. Done once per engine, before the start scene is built.
/// </summary>
public static class LayerWiring
{
    public static void Wire()
    {
        Notices.Sink.Provide(new NoticeControllerSink());
        IActiveBoostersView.Current.Provide(new BoostersMenuRefresh());
        ICanvasFit.Current.Provide(new CanvasScalerFit());
        ApplicationShell.Locator.Provide(new ShellLocator());
        ISafeAreaSettingsSource.Current.Provide(new ShellSafeArea());
        IWelcomeBackWindowSource.Current.Provide(new WelcomeBackSource());
        ISoftCurrencyShowGate.Current.Provide(new SoftCurrencyGate());
        ITutorialState.Current.Provide(new TutorialState());
        GameSummary.AddContributor(LocationSummary.Add);
        ButtonSounds.Install();
    }

    private sealed class WelcomeBackSource : IWelcomeBackWindowSource
    {
        public IWelcomeBackWindow? Find() => WelcomeBackUIController.Find();
    }

    private sealed class SoftCurrencyGate : ISoftCurrencyShowGate
    {
        public void SetAvailableShow(bool isAvailable) => SoftCurrencyShowController.SetAvailableShow(isAvailable);
    }

    private sealed class TutorialState : ITutorialState
    {
        public bool IsActive => TutorialController.Instance.IsActive;
    }

    private sealed class ShellLocator : IApplicationShellLocator
    {
        public bool TryGet(out IApplicationShell shell)
        {
            bool found = ApplicationController.TryGetInstance(out var app);
            shell = app;
            return found;
        }

        public IApplicationShell Get() => ApplicationController.Instance;
    }

    private sealed class ShellSafeArea : ISafeAreaSettingsSource
    {
        public SafeAreaRuntimeSettings? Find() =>
            ApplicationController.TryGetInstance(out var app) ? app.SafeAreaRuntimeSettings : null;
    }
}
