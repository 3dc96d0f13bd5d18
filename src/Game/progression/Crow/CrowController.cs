using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>The crow that crosses the screen with a reward once the tutorial is done.</summary>
public class CrowController : Singleton<CrowController>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();
}
