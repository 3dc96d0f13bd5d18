/*
 * Populates the interface by creating a separate game object for each controller or view, in the
 * order listed in Build.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Game.Location.Controllers;
using Game.UI.Controllers;
using Game.Views;

namespace Game.Core;

/// <summary>The interface scene: the loading screen and the windows start-up sets up.</summary>
public static class UiScene
{
    public static void Build(Scene scene)
    {
        Add<LoaderUIController>();
        Add<BoostersMenuUIController>();
        Add<VideoBoostMenuUIController>();
        Add<ShopView>();
        Add<SettingsMenuUIController>();
        Add<ManagerCollectionUIController>();
        Add<DailyRewardView7>();
        Add<DailyRewardView30>();
    }

    /// <summary>
    /// Names the object after its component type, so Add&lt;ShopView&gt;() makes an object called
    /// "ShopView" and returns the component on it.
    /// </summary>
    private static T Add<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}
