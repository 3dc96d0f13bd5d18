using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>The event panel of available actions.</summary>
public class EventPanelManager : Singleton<EventPanelManager>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();
}
