using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>The one quest on show at a time.</summary>
public class QuestController : Singleton<QuestController>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();
}
