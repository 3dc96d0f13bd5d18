using Farmline.Engine.Diagnostics;

namespace Game.UI.Samples;

/// <summary>Sample of a plain window.</summary>
public class TestWindow : UIWindow
{
    protected override void OnShow() => Log.Info("Base OnShow");
}
