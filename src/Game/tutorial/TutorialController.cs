using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers.Tutorial;

// Minimal version to be completed: no steps yet, so the tutorial never runs.

/// <summary>The guided tutorial: its queue of steps and the one running.</summary>
public class TutorialController : Singleton<TutorialController>, IInitializable
{
    /// <summary>A tutorial step is running or queued.</summary>
    public bool IsActive => false;

    public IPromise Initialize() => Promise.Resolved();
}
