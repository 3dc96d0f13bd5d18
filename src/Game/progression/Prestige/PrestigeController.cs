using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers;

// Minimal version to be completed: set-up only.

/// <summary>Prestige contracts: which are available, what they cost, and signing them.</summary>
public class PrestigeController : Singleton<PrestigeController>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();
}
