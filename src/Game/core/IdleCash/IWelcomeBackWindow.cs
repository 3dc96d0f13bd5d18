using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>The window that pays offline gold after a return, as the offline-income settlement sees it.</summary>
public interface IWelcomeBackWindow
{
    /// <summary>Open for the player: shown or fading in (a window fading out has already paid).</summary>
    bool IsOpen { get; }

    /// <summary>The payload the window shows; null before its first showing.</summary>
    IdleAmountAndTime? IdleAmountAndTime { get; }

    /// <summary>Stores the promise the window's next hide resolves.</summary>
    void SetPromiseOnHide(Promise promise);

    IPromise Show(IdleAmountAndTime payload, bool isEnabled, bool immediately, bool addToUIController);

    /// <summary>Hides at once, paying nothing: the payload is about to be shown again with more in it.</summary>
    void HideImmediately();

    /// <summary>What the player's close does: pays the shown amount once and hides with the fade.</summary>
    void OnClosePress();
}

/// <summary>Finds the welcome-back window in the loaded interface; the start-up wiring provides it.</summary>
public interface IWelcomeBackWindowSource
{
    /// <summary>The window, or null when the interface scene has none.</summary>
    IWelcomeBackWindow? Find();

    public static readonly Provided<IWelcomeBackWindowSource> Current = new();
}

/// <summary>The gold counter's burst effect, switched off around a silent payment.</summary>
public interface ISoftCurrencyShowGate
{
    void SetAvailableShow(bool isAvailable);

    public static readonly Provided<ISoftCurrencyShowGate> Current = new();
}

/// <summary>Whether the guided tutorial runs; while it does, offline gold is not paid.</summary>
public interface ITutorialState
{
    /// <summary>A tutorial step is running or queued.</summary>
    bool IsActive { get; }

    public static readonly Provided<ITutorialState> Current = new();
}
