using Farmline.Engine.Core;
using Game.Infrastructure;

namespace Game.Controllers.Tutorial;

// Minimal version to be completed with the tutorial's views: its message panel.

/// <summary>The tutorial's simple message panel.</summary>
public class TutorialUIController : Singleton<TutorialUIController>
{
    public bool MessagePanelShown { get; private set; }

    /// <summary>Hides the message panel; the location calls it first when its buildings are ready.</summary>
    public void Init() => MessagePanelShown = false;
}
