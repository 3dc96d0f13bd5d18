/*
 * Adapts the shared upgrade-window controller to farms, the barn and the station. Each class
 * overrides the base's hooks for the title, parameter settings, analytics place and speed row, and
 * holds its window in a static slot read through Instance or Find. The speed rows turn two models
 * into text: the first gives the current figure, the second the amount after the plus sign. Barn
 * and station share one walking-speed formula, while the farm has its own.
 */
using System.Globalization;
using Farmline.Engine.Localization;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models;

namespace Game.Location.Windows;

/// <summary>The upgrade window of every farm; the toggle chosen last carries over from one farm to the next.</summary>
public sealed class FarmMenuUIController : BuildingMenuUIController
{
    public const string TitleTerm = "Window/InfoPanel/Title_Farm";

    private static readonly InstanceSlot<FarmMenuUIController> _instance = new();

    public static FarmMenuUIController Instance => _instance.Get();

    /// <summary>
    /// The result may be null, so callers have to handle the case of no window.
    /// </summary>
    public static FarmMenuUIController? Find() => _instance.Find();

    public override string AnalyticsPlace => "Farm";

    /// <summary>The farm picture of the current location: its content icon when that names a sprite, else the location's own icon.</summary>
    protected override void Decorate(BuildingMenuParts parts)
    {
        // Without a location the picture set by BuildingMenuWindow stays in place.
        if (!FarmLocationController.TryGetInstance(out var location)) return;
        var settings = location.Settings;
        // The slash is the test for a sprite name: "icon/manager" would be used as it is, while a
        // plain key or an empty string leads to the icon looked up by the location's id.
        parts.Icon.Sprite = settings.farmIcon.Contains('/') ? settings.farmIcon : Farmline.Assets.Art.SpriteNames.LocationIcon(settings.id);
    }

    protected override ParameterItemListSettings ParameterSettings => GameContent.Current.BuildingParameters.Farm;

    /// <summary>
    /// Farms are numbered, so the index follows the translated word: index 3 gives "Farm 3" where
    /// the term reads "Farm".
    /// </summary>
    protected override string? TitleFor(BaseBuilding building) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Translate(TitleTerm), building.Index);

    /// <summary>The farmer's share of the cycle: two feeding walks and the scoop.</summary>
    protected override (string Value, string Upgrade) SpeedRow(BuildingsModel m, BuildingsModel p)
    {
        // Scales both figures, so the upgrade is shown on the same terms as the current value.
        float s = m.skillMultipliers.speed;
        // With a worker speed of 2, a scoop of 1.5 and a multiplier of 0.5, the value is (2 * 2 +
        // 1.5) * 0.5 = "2.75". An upgrade of 0.1 reads "+0.1", from 0.1 * 0.5 * 2; the scoop is
        // left out there because the upgrade changes only the walks.
        return (((m.workerModel.workerSpeed * 2 + GrainScoopingAnimTime) * s).ToString("G3", CultureInfo.InvariantCulture),
            string.Format(CultureInfo.InvariantCulture, "+{0:G2}", p.workerModel.workerSpeed * s * 2));
    }
}

/// <summary>The barn's upgrade window.</summary>
public sealed class BarnMenuUIController : BuildingMenuUIController
{
    private static readonly InstanceSlot<BarnMenuUIController> _instance = new();

    public static BarnMenuUIController Instance => _instance.Get();

    public static BarnMenuUIController? Find() => _instance.Find();

    public const string TitleTerm = "Window/InfoPanel/Title_Barn";

    public override string AnalyticsPlace => "Barn";

    /// <summary>
    /// No index here, unlike the farm's title.
    /// </summary>
    protected override string? TitleFor(BaseBuilding building) => Localization.Translate(TitleTerm);

    protected override ParameterItemListSettings ParameterSettings => GameContent.Current.BuildingParameters.Barn;

    protected override (string Value, string Upgrade) SpeedRow(BuildingsModel m, BuildingsModel p) => WalkingSpeed(m, p);

    /// <summary>
    /// Internal and static because the station's speed row calls it too; a change here alters both
    /// windows.
    /// </summary>
    internal static (string, string) WalkingSpeed(BuildingsModel m, BuildingsModel p)
    {
        float s = m.skillMultipliers.speed;
        // A speed of 1.25 with a multiplier of 2 gives "2.5", and an upgrade of 0.25 gives "+0.5".
        // The formats keep three and two significant digits, with a point as the decimal mark in
        // every language.
        return ((m.workerModel.workerSpeed * s).ToString("G3", CultureInfo.InvariantCulture),
            string.Format(CultureInfo.InvariantCulture, "+{0:G2}", p.workerModel.workerSpeed * s));
    }
}

/// <summary>The station's upgrade window; it also follows every gold change for its price colour.</summary>
public sealed class StationMenuUIController : BuildingMenuUIController
{
    private static readonly InstanceSlot<StationMenuUIController> _instance = new();

    public static StationMenuUIController Instance => _instance.Get();

    public static StationMenuUIController? Find() => _instance.Find();

    public const string TitleTerm = "Window/InfoPanel/Title_Station";

    public override string AnalyticsPlace => "Station";

    protected override string? TitleFor(BaseBuilding building) => Localization.Translate(TitleTerm);

    protected override ParameterItemListSettings ParameterSettings => GameContent.Current.BuildingParameters.Station;

    /// <summary>
    /// Of the three windows only this one overrides the flag; the farm and barn keep the base's
    /// setting.
    /// </summary>
    protected override bool ChecksGoldOnEveryChange => true;

    protected override (string Value, string Upgrade) SpeedRow(BuildingsModel m, BuildingsModel p) => BarnMenuUIController.WalkingSpeed(m, p);
}
