using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Location.Windows;
using Game.UI;
using Game.UI.Controllers;
using Game.Views;

namespace Game.Core;

/// <summary>The interface scene: the loading screen, the windows start-up sets up and the heads-up layer.</summary>
public static class UiScene
{
    public static void Build(Scene scene)
    {
        LoadingScreen.Build();
        Add<BoostersMenuUIController>();
        Add<VideoBoostMenuUIController>();
        Add<ShopView>();
        Add<SettingsMenuUIController>();
        Add<DailyRewardView7>();
        Add<DailyRewardView30>();
        NoticeLayer.Build();
        var windows = WindowsLayer.Build();
        WelcomeBackWindow.Build(windows.Transform);
        BuildingMenuWindow.BuildFarm(windows.Transform);
        BuildingMenuWindow.BuildBarn(windows.Transform);
        BuildingMenuWindow.BuildStation(windows.Transform);
        ManagerWindow.Build(windows.Transform);
        ManagerUpgradeUIController.Build(windows.Transform);
        HudView.Build();
    }

    private static T Add<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Windows start hidden; one without a layout of its own yet is a bare hidden group.
        if (typeof(UIWindow).IsAssignableFrom(typeof(T))) WindowChrome.AddHiddenGroup(go);
        return go.AddComponent<T>();
    }
}
