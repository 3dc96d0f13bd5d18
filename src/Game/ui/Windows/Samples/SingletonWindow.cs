using Farmline.Engine.Diagnostics;
using Game.Infrastructure;

namespace Game.UI.Samples;

/// <summary>Sample of a window that finds itself in the loaded scenes on first use.</summary>
public class SingletonWindow : UIWindow
{
    private static readonly InstanceSlot<SingletonWindow> _instance = new();

    public static SingletonWindow Instance => _instance.Get();

    protected override void OnShow() => Log.Info("Singleton OnShow");
}
