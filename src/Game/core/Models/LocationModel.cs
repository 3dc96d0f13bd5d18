using Farmline.Engine.Core;
using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>One location: farms built, visit times, offline income, prestige and forest.</summary>
public class LocationModel
{
    /// <summary>The exit time of a location never left; subtracting it from now never overflows.</summary>
    public static readonly DateTime NeverExited = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    public int locationIndex;

    /// <summary>Farms built in the location.</summary>
    public int locationLevel;

    /// <summary>The location is loaded and being played; offline income accrues only where this is false.</summary>
    [NotSaved] public bool activeLocation;

    public DateTime firstEnterTime;
    public DateTime lastEnterTime;

    /// <summary>When the location's data was last stored; the start of its time away.</summary>
    public DateTime lastExitTime;

    public bool idleCashUnlocked;

    /// <summary>Offline income in gold per second, before boosters.</summary>
    public double idleCash;

    /// <summary>Booster-weighted seconds of time away since the offline gold was last collected.</summary>
    public double localBoosterKoef;

    /// <summary>Gold accrued while away and not yet collected.</summary>
    public double softFromIdleCash;

    public int prestigeIndex;
    public ForestModel forestModel;

    /// <summary>The record of a location visited for the first time.</summary>
    public LocationModel(int locationId)
    {
        var now = GameEngine.Current.Clock.UtcNow;
        locationIndex = locationId;
        firstEnterTime = now;
        lastEnterTime = now;
        lastExitTime = NeverExited;
        forestModel = ForestModel.CreateNew();
    }

    [LoadingConstructor]
    public LocationModel(int locationIndex, int locationLevel, DateTime firstEnterTime, DateTime lastEnterTime, DateTime lastExitTime,
        bool idleCashUnlocked, double idleCash, double localBoosterKoef, double softFromIdleCash, int prestigeIndex, ForestModel? forestModel)
    {
        this.locationIndex = locationIndex;
        this.locationLevel = locationLevel;
        this.firstEnterTime = firstEnterTime;
        this.lastEnterTime = lastEnterTime;
        this.lastExitTime = lastExitTime;
        this.idleCashUnlocked = idleCashUnlocked;
        this.idleCash = idleCash;
        this.localBoosterKoef = localBoosterKoef;
        this.softFromIdleCash = softFromIdleCash;
        this.prestigeIndex = prestigeIndex;
        // A record saved without its forest gets an untouched one rather than a hole every reader must check.
        this.forestModel = forestModel ?? ForestModel.CreateNew();
    }

    /// <summary>A prestige reset: the farms, the offline income and the forest start over; prestige, accrued gold and dates stay.</summary>
    public void ClearModel()
    {
        idleCash = 0;
        idleCashUnlocked = false;
        locationLevel = 0;
        forestModel = ForestModel.CreateNew();
    }
}
