using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;
using Game.Location.Controllers;

namespace Game.Core;

/// <summary>A location scene "Farm_{id}": the location controller with the location's settings, the forests and the camera.</summary>
public static class LocationScene
{
    public static void Build(Scene scene, int id)
    {
        var controller = new GameObject(nameof(FarmLocationController)).AddComponent<FarmLocationController>();
        var content = GameSetup.TryContent();
        if (content is not null && content.HasLocation(id))
        {
            var location = content.Location(id);
            controller.Settings = location.Settings;
            controller.HardSettings = location.HardSettings;
        }
        else if (content is not null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The content has no location {id}"));
        }

        var camera = Game.Location.Views.LocationScenery.Build(id);
        ForestScene.Build(controller.HasSettings ? controller.Settings.maxFarmCount : 30);
        FarmCamera.Build(camera);
    }
}
