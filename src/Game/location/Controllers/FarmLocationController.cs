using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Core;
using Game.Infrastructure;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

// Minimal version to be completed with the production chain: record, name-only blob, pause and return hooks.

/// <summary>The root of the loaded farm location.</summary>
public class FarmLocationController : Singleton<FarmLocationController>, IInitializable, ISceneBound, ILocationSettingsSource
{
    private FarmLocationSettings? _settings;
    private HardSettings? _hardSettings;
    private LocationModel? _locationModel;

    /// <summary>The location's balance record; its id is the location id.</summary>
    public FarmLocationSettings Settings
    {
        get => _settings ?? throw new InvalidOperationException($"{nameof(FarmLocationController)} in '{GameObject.Scene.Name}' has no location settings");
        set => _settings = value;
    }

    public HardSettings HardSettings
    {
        get => _hardSettings ?? throw new InvalidOperationException($"{nameof(FarmLocationController)} in '{GameObject.Scene.Name}' has no hard-currency settings");
        set => _hardSettings = value;
    }

    public bool HasSettings => _settings is not null;

    /// <summary>The location's record, the same object the game state keeps; none before set-up.</summary>
    public LocationModel LocationModel => _locationModel ?? throw new InvalidOperationException("The location has not been initialised");

    public bool IsInitialized { get; private set; }

    public IPromise Initialize()
    {
        if (_settings is null)
            return Promise.Rejected(new InvalidOperationException($"The location scene '{GameObject.Scene.Name}' has no location settings"));

        var data = DataStorage.Instance;
        int id = _settings.id;
        _locationModel = data.GetOrCreateLocationModel(id);
        if (!data.HaveDataForLocation(id)) data.SetLocationData(id, DataForSave());
        else if (LocationBlob.HoldsProgress(data.GetLocationData(id))) LoadFromSave(data.GetLocationData(id));
        else
        {
            // Saves of earlier builds stored only the location's name: nothing was built there yet. The record
            // (and its exit time, from which the time away is counted) is kept as it is.
            Log.Info($"Location {id} has no saved progress; it starts as a first visit");
        }

        InitEnd();
        return Promise.Resolved();
    }

    /// <summary>The location's data blob; also stamps the exit time, marks the location inactive and stops the background accrual.</summary>
    public JObject DataForSave()
    {
        IdleCashController.Instance.NeedIdleUpdate = false;
        var blob = new JObject { [LocationBlob.NameKey] = Settings.farmName };
        var record = LocationModel;
        record.lastExitTime = GameEngine.Current.Clock.UtcNow;
        record.activeLocation = false;
        DataStorage.Instance.UpdateLocationModel(Settings.id, record);
        return blob;
    }

    public IPromise LoadFromSave(JToken blob) => Promise.Resolved();

    /// <summary>Before leaving for another location: stores this one's blob unless it is reloaded without saving.</summary>
    public void OnLocationChange(int locationIndex, bool saveLocationData)
    {
        if (locationIndex != Settings.id || saveLocationData)
            DataStorage.Instance.SetLocationData(Settings.id, DataForSave());
    }

    /// <summary>The application has returned: the location is played again.</summary>
    public void OnPauseOff()
    {
        LocationModel.activeLocation = true;
        IdleCashController.Instance.NeedIdleUpdate = true;
    }

    private void InitEnd()
    {
        var record = LocationModel;
        record.lastEnterTime = GameEngine.Current.Clock.UtcNow;
        record.activeLocation = true;
        DataStorage.Instance.UpdateLocationModel(Settings.id, record);
        IdleCashController.Instance.NeedIdleUpdate = true;
        IsInitialized = true;
    }
}
