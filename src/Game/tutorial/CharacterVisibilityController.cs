using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Controllers.Tutorial;

// Minimal version to be completed: nothing is hidden yet.

/// <summary>Keeps the workers and the manager slots hidden until the tutorial reveals them.</summary>
public class CharacterVisibilityController : Singleton<CharacterVisibilityController>, IInitializable
{
    public IPromise Initialize() => Promise.Resolved();
}
