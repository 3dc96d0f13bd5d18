using Farmline.Engine.Core;
using Farmline.Engine.Scenes;

namespace Game.UI.Samples;

/// <summary>Shows the three sample windows with the default flags, the payload window once with 5 and once with its default.</summary>
public class Test : Component
{
    public void Run()
    {
        SceneManager.FindFirstObjectOfType<TestWindow>()?.Show().Done();
        if (SceneManager.FindFirstObjectOfType<IntWindow>() is { } intWindow)
        {
            intWindow.Show(5).Done();
            intWindow.Show().Done();
        }

        SingletonWindow.Instance.Show().Done();
    }
}
