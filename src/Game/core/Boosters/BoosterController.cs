using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Game.Core;

// Minimal version to be completed: fresh state, saved form, settings lookup and value; no countdown or activation.

/// <summary>The player's income boosters and the whole-number income multiplier they make.</summary>
public class BoosterController : Singleton<BoosterController>, IInitializable
{
    /// <summary>A booster's group is its id divided by this.</summary>
    public const int BoosterGroupStep = 10;

    /// <summary>Cap of the video booster's remaining seconds.</summary>
    public const int MaxVideoAdTime = 86400;

    /// <summary>Raised when the video booster starts, is extended, runs out or is loaded (its active state).</summary>
    public event Action<bool>? OnVideoBoosterChanged;

    /// <summary>Booster kinds: entry 0 the permanent booster, entry 1 the video booster, then the timed ones.</summary>
    public BoosterParamsList? boosterParamsList;

    /// <summary>Owned boosters not yet activated, sorted by id, one entry per id.</summary>
    public List<BoosterIndexCount> boosterInventory = [];

    /// <summary>Active addition boosters, sorted by time left.</summary>
    public List<BoosterEntity> additionBoosters = [];

    public event Action OnChangeInventory = static () => { };

    public BoosterEntity? videoAdBooster;
    public BoosterEntity? infiniteHardBooster;

    public bool IsInitialized { get; private set; }

    /// <summary>Stops the per-step countdown: until set-up, and while time away is integrated.</summary>
    public bool IsStopBoostersUpdate { get; set; } = true;

    /// <summary>The income multiplier; 1 without boosters.</summary>
    public int BoosterValue { get; private set; } = 1;

    public double IdleBoosterKoeff { get; private set; }

    public IntEvent OnBoosterValueChange { get; private set; } = new();

    /// <summary>Fresh state: value 1, nothing owned or running, the video and permanent boosters inactive.</summary>
    public IPromise Initialize()
    {
        var kinds = boosterParamsList?.boosters;
        if (kinds is null || kinds.Count < 2)
            return Promise.Rejected(new InvalidOperationException("BoosterController has no booster settings with the permanent and the video booster (entries 0 and 1)"));

        additionBoosters = [];
        boosterInventory = [];
        BoosterValue = 1;
        videoAdBooster = new BoosterEntity(kinds[1].id) { timer = 0, isActive = false };
        infiniteHardBooster = new BoosterEntity(kinds[0].id) { isActive = false };
        IsInitialized = true;
        IsStopBoostersUpdate = false;
        return Promise.Resolved();
    }

    /// <summary>The kind with that id; throws "Booster with id '{0}' not found" when there is none.</summary>
    public BoosterParams FindBoosterParams(int id) =>
        TryFindBoosterParams(id, out var p) ? p : throw new KeyNotFoundException($"Booster with id '{id}' not found");

    public bool TryFindBoosterParams(int id, out BoosterParams boosterParams)
    {
        boosterParams = boosterParamsList?.boosters.Find(b => b.id == id)!;
        return boosterParams is not null;
    }

    /// <summary>v × max(1, Σ additions) × p; raises the change event only when the value changed.</summary>
    public void CalculateBoosterValue()
    {
        int sum = 0;
        foreach (var b in additionBoosters) sum += b.boosterParams?.value ?? 0;
        if (sum <= 1) sum = 1;
        int video = videoAdBooster is { isActive: true, boosterParams: { } vp } ? vp.value : 1;
        int permanent = infiniteHardBooster is { isActive: true, boosterParams: { } pp } ? pp.value : 1;
        int value = video * sum * permanent;
        if (value == BoosterValue) return;
        BoosterValue = value;
        OnBoosterValueChange.Invoke(value);
    }

    /// <summary>When boosted income of <paramref name="allIdleIncome"/> per second reaches the amount, in local time.</summary>
    public DateTime WhenIsEnoughSoft(double softAmount, double allIdleIncome)
    {
        var now = GameEngine.Current.Clock.Now;
        double seconds = softAmount / (allIdleIncome * Math.Max(1, BoosterValue));
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > (DateTime.MaxValue - now).TotalSeconds) return now.AddYears(1);
        return now.AddSeconds(seconds);
    }

    /// <summary>The booster state as the saved game holds it under "BoosterController".</summary>
    public JObject DataForSave() => new()
    {
        ["BoosterInventory"] = new JArray(boosterInventory.Select(JsonRecords.ToObject)),
        ["AdditionBoosters"] = new JArray(additionBoosters.Select(JsonRecords.ToObject)),
        ["VideoAdBooster"] = videoAdBooster?.isActive ?? false,
        ["VideoBoosterEntity"] = JsonRecords.ToToken(videoAdBooster),
        ["InfiniteHardBoosterEntity"] = JsonRecords.ToToken(infiniteHardBooster),
    };

    /// <summary>
    /// Reads the saved booster state. Throws when a member is missing or malformed, leaving the current
    /// state as it was; boosters of kinds the settings no longer have are dropped with an error line.
    /// </summary>
    public void LoadFromSave(JToken token)
    {
        if (token is not JObject obj) throw new JsonRecordException("The booster state is not a JSON object", token?.Path);
        var inventory = ReadArray(obj, "BoosterInventory").Select(JsonRecords.Deserialize<BoosterIndexCount>).ToList();
        var additions = ReadArray(obj, "AdditionBoosters").Select(JsonRecords.Deserialize<BoosterEntity>).ToList();
        var video = JsonRecords.Deserialize<BoosterEntity>(JsonRecords.RequiredObject(obj, "VideoBoosterEntity"));
        var permanent = JsonRecords.Deserialize<BoosterEntity>(JsonRecords.RequiredObject(obj, "InfiniteHardBoosterEntity"));

        inventory.RemoveAll(e => !Known(e.paramId, "owned"));
        additions.RemoveAll(e => !Known(e.paramId, "active"));
        if (video.boosterParams is null)
        {
            Known(video.paramId, "video");
            video = videoAdBooster ?? video;
        }
        if (permanent.boosterParams is null)
        {
            Known(permanent.paramId, "permanent");
            permanent = infiniteHardBooster ?? permanent;
        }

        boosterInventory = inventory.OrderBy(e => e.paramId).ToList();
        additionBoosters = additions.OrderBy(e => e.timer).ToList();
        videoAdBooster = video;
        infiniteHardBooster = permanent;
        OnVideoBoosterChanged?.Invoke(videoAdBooster.isActive);
        // Loaded boosters count at once, not only after the next offline settlement.
        CalculateBoosterValue();
    }

    private bool Known(int id, string what)
    {
        if (TryFindBoosterParams(id, out _)) return true;
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"Booster with id '{id}' not found; the saved {what} booster is dropped"));
        return false;
    }

    private static IEnumerable<JToken> ReadArray(JObject obj, string name) =>
        JsonRecords.Required(obj, name) as JArray ?? throw new JsonRecordException($"Member \"{name}\" of the booster state is not an array", name);
}

/// <summary>One inventory entry: how many boosters of a kind the player owns.</summary>
public class BoosterIndexCount
{
    public int paramId;
    public int count;

    [LoadingConstructor]
    public BoosterIndexCount(int paramId, int count)
    {
        this.paramId = paramId;
        this.count = count;
    }
}
