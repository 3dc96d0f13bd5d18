using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Game.Controllers;
using Game.Controllers.Tutorial;

namespace Game.Core;

/// <summary>
/// The first scene: the shell, the game state, the boosters with their settings, the scene loader and
/// the controllers that live for the whole run outside the location scenes.
/// </summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        var boosters = Add<BoosterController>();
        boosters.boosterParamsList = GameSetup.TryContent()?.Boosters;
        Add<DataStorage>();
        Add<AsyncSceneController>();
        Add<AudioController>();
        Add<IdleCashController>();
        Add<MapController>();
        Add<PrestigeController>();
        Add<CrowController>();
        Add<QuestController>();
        Add<DailyRewardController>();
        Add<EventPanelManager>();
        Add<TutorialController>();
        Add<CharacterVisibilityController>();
        Add<AnalyticsSessionController>();
        Add<SocialEventsController>();
        // Last, so every controller it starts already exists when its first frame comes.
        Add<ApplicationController>();
    }

    private static T Add<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}
