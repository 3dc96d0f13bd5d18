using Game.Core;
using Game.Location.Controllers;
using Game.UI;
using Newtonsoft.Json.Linq;

namespace Farmline.Game.Tests;

/// <summary>The loaded location of a started game, and the moves the location tests make on it.</summary>
internal static class LocationHelpers
{
    public static FarmLocationController Location(this GameFixture game)
    {
        game.Engine.MakeCurrent();
        return FarmLocationController.Instance;
    }

    public static BarnEntity Barn(this GameFixture game) => game.Location().BarnController.BarnEntity;

    public static StationEntity Station(this GameFixture game) => game.Location().StationController.StationEntity;

    public static void SetGold(this GameFixture game, double gold)
    {
        game.Engine.MakeCurrent();
        var data = game.Data;
        data.AddGoldMoney(-data.SoftMoney, false);
        data.AddGoldMoney(gold, false);
    }

    /// <summary>Switches through the world map's path and runs until the new location is in play.</summary>
    public static void SwitchTo(this GameFixture game, int id)
    {
        game.Engine.MakeCurrent();
        LocationDevTools.SwitchTo(id);
        if (!game.Host.RunUntil(() =>
            {
                game.Engine.MakeCurrent();
                return !game.App.IsLocationSwitchInProgress && FarmLocationController.TryGetInstance(out var l) && l.IsInitialized && l.Settings.id == id;
            }, 30))
            throw new Xunit.Sdk.XunitException($"The switch to location {id} did not end. Log:\n{string.Join("\n", game.Logs.Messages())}");
    }

    /// <summary>The blob the game state keeps for a location.</summary>
    public static JObject StoredBlob(this GameFixture game, int id)
    {
        game.Engine.MakeCurrent();
        return (JObject)game.Data.GetLocationData(id);
    }

    public static string NoticeText(NoticeId id) =>
        Farmline.Engine.Localization.Localization.Translate(NoticeLayer.DefaultTerms().First(t => t.NoticeId == id).Term);
}
