using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up and the availability check, with no entries configured yet.

/// <summary>The event panel of available actions.</summary>
public class EventPanelManager : Singleton<EventPanelManager>, IInitializable
{
    private readonly List<string> _availableEvents = [];

    public IReadOnlyList<string> AvailableEvents => _availableEvents;

    /// <summary>Raised after every check of the available entries.</summary>
    public readonly ChangeEvent OnAvailableEventsChanged = new();

    public bool IsInitialized { get; private set; }

    public IPromise Initialize()
    {
        CheckAvailableEvents();
        IsInitialized = true;
        return Promise.Resolved();
    }

    /// <summary>Rebuilds the list of entries whose availability check passes, in configuration order.</summary>
    public void CheckAvailableEvents()
    {
        _availableEvents.Clear();
        OnAvailableEventsChanged.Invoke();
    }
}
