using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;
using Game.Location.Controllers;

namespace Game.Core;

/// <summary>A location scene "Farm_{id}": the location controller with the location's settings, its buildings, forests and camera.</summary>
public static class LocationScene
{
    public static void Build(Scene scene, int id)
    {
        var controller = new GameObject(nameof(FarmLocationController)).AddComponent<FarmLocationController>();
        var content = GameSetup.TryContent();
        LocationContent? location = null;
        if (content is not null && content.HasLocation(id))
        {
            location = content.Location(id);
            controller.Settings = location.Settings;
            controller.HardSettings = location.HardSettings;
        }
        else if (content is not null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The content has no location {id}"));
        }

        PopulateLocation(controller, location, id);
    }

    /// <summary>The location's own objects: scenery, buildings, farm row, manager collections and forest.</summary>
    private static void PopulateLocation(FarmLocationController controller, LocationContent? location, int id) =>
        Game.Location.Views.FarmLocationScene.Populate(controller, location, id);
}
