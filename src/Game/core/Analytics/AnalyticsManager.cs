using Farmline.Engine.Core;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

// Minimal version to be completed with the analytics service.

/// <summary>Reports progress and actions to the analytics services. One shared instance per engine.</summary>
public class AnalyticsManager : IInitializable
{
    private static readonly EngineLocal<AnalyticsManager> _instance = new(() => new AnalyticsManager());

    public static AnalyticsManager Instance => _instance.Value;

    public virtual IPromise Initialize() => Promise.Resolved();
}
