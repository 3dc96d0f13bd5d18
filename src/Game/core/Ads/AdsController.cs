using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

// Minimal version to be completed with the rewarded-video service.

/// <summary>Rewarded videos as promises. One shared instance per engine.</summary>
public class AdsController : IInitializable
{
    private static readonly EngineLocal<AdsController> _instance = new(() => new AdsController());

    public static AdsController Instance => _instance.Value;

    public virtual IPromise Initialize() => Promise.Resolved();
}
