using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Models;
using Newtonsoft.Json.Linq;

namespace Game.Core;

/// <summary>
/// The player's income boosters and the whole-number income multiplier they make: an inventory of timed
/// addition boosters (one active per group, their values summed), the rewarded-video booster and the
/// permanent booster.
/// </summary>
public class BoosterController : Singleton<BoosterController>, IInitializable
{
    /// <summary>A booster's group is its id divided by this.</summary>
    public const int BoosterGroupStep = 10;

    /// <summary>Cap of the video booster's remaining seconds.</summary>
    public const int MaxVideoAdTime = 86400;

    /// <summary>Raised when the video booster starts, is extended, runs out while the game runs, or is loaded (its active state).</summary>
    public event Action<bool>? OnVideoBoosterChanged;

    /// <summary>Booster kinds: entry 0 the permanent booster, entry 1 the video booster, then the timed ones.</summary>
    public BoosterParamsList? boosterParamsList;

    /// <summary>Owned boosters not yet activated, sorted by id, one entry per id.</summary>
    public List<BoosterIndexCount> boosterInventory = [];

    /// <summary>Active addition boosters, sorted by time left.</summary>
    public List<BoosterEntity> additionBoosters = [];

    /// <summary>Raised after every change of the inventory; never without a subscriber.</summary>
    public event Action OnChangeInventory = static () => { };

    public BoosterEntity? videoAdBooster;
    public BoosterEntity? infiniteHardBooster;

    public bool IsInitialized { get; private set; }

    /// <summary>Stops the per-step countdown: until set-up, and while time away is integrated.</summary>
    public bool IsStopBoostersUpdate { get; set; } = true;

    /// <summary>The income multiplier; 1 without boosters.</summary>
    public int BoosterValue { get; private set; } = 1;

    /// <summary>Booster-weighted seconds being summed by <see cref="UpdateTimeAfterPause"/>; 0 otherwise.</summary>
    public double IdleBoosterKoeff { get; private set; }

    public IntEvent OnBoosterValueChange { get; private set; } = new();

    /// <summary>The countdown step: exactly the engine's fixed step.</summary>
    private static double FixedStep => TimeState.ToSeconds(GameEngine.Current.Time.StepTicks);

    public bool HasVideoAdBooster => videoAdBooster is { isActive: true };

    public bool HasInfiniteHardBooster => infiniteHardBooster is { isActive: true };

    public bool HasActiveBoosters => HasVideoAdBooster || HasInfiniteHardBooster || additionBoosters.Count > 0;

    public bool HasOnlyInfinite => HasInfiniteHardBooster && !HasVideoAdBooster && additionBoosters.Count == 0;

    /// <summary>Fresh state: value 1, nothing owned or running, the video and permanent boosters inactive.</summary>
    public IPromise Initialize()
    {
        var kinds = boosterParamsList?.boosters;
        if (kinds is null || kinds.Count < 2)
            return Promise.Rejected(new InvalidOperationException("BoosterController has no booster settings with the permanent and the video booster (entries 0 and 1)"));

        OnBoosterValueChange ??= new IntEvent();
        additionBoosters = [];
        boosterInventory = [];
        videoAdBooster = new BoosterEntity(kinds[1].id) { timer = 0, isActive = false };
        infiniteHardBooster = new BoosterEntity(kinds[0].id) { isActive = false };
        // Also a reset after a saved game that failed half-way: listeners must not keep a loaded value.
        SetBoosterValue(1);
        IsInitialized = true;
        IsStopBoostersUpdate = false;
        BoosterDevTools.Register();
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

    /// <summary>Entities by time left, ascending.</summary>
    public static int SortByTime(BoosterEntity a, BoosterEntity b) => a.timer.CompareTo(b.timer);

    /// <summary>Inventory entries by booster id, ascending.</summary>
    public static int SortById(BoosterIndexCount a, BoosterIndexCount b) => a.paramId.CompareTo(b.paramId);

    /// <summary>
    /// Grants owned boosters. The video and permanent kinds are not owned but started at once (the count
    /// does not matter for them). Unknown kinds and counts below 1 are refused with an error line.
    /// </summary>
    public void AddToInventory(int paramId, int count)
    {
        if (IsVideoKind(paramId))
        {
            AddVideoBooster();
            return;
        }

        if (IsPermanentKind(paramId))
        {
            AddInfiniteHardBooster();
            return;
        }

        if (!TryFindBoosterParams(paramId, out _))
        {
            Log.Error(Invariant($"Booster with id '{paramId}' not found; {count} not added to the inventory"));
            return;
        }

        if (count < 1)
        {
            Log.Error(Invariant($"Booster {paramId}: count {count} not added to the inventory"));
            return;
        }

        var entry = boosterInventory.Find(e => e.paramId == paramId);
        if (entry is null) boosterInventory.Add(new BoosterIndexCount(paramId, count));
        else entry.count = (int)Math.Min(int.MaxValue, (long)entry.count + count);
        StableSort(boosterInventory, SortById);
        OnChangeInventory();
    }

    /// <summary>
    /// Takes one owned booster out and returns how many are left (0 when that was the last), or −1 when
    /// none is owned. A kind that cannot join the multiplier is refused (−1) and stays owned.
    /// </summary>
    public int UseFromInventory(int paramId)
    {
        int index = boosterInventory.FindIndex(e => e.paramId == paramId);
        if (index < 0) return -1;

        if (!TryFindBoosterParams(paramId, out var kind) || kind.collectType != CollectBoosterType.Add)
        {
            Log.Error(Invariant($"Booster {paramId} cannot be activated (not an addition booster); it stays in the inventory"));
            return -1;
        }

        var entry = boosterInventory[index];
        entry.count--;
        if (entry.count <= 0)
        {
            boosterInventory.RemoveAt(index);
            entry.count = 0;
        }

        OnChangeInventory();
        return entry.count;
    }

    /// <summary>
    /// Activates an addition booster. With a running booster of the same group: <paramref name="addTime"/>
    /// adds the given kind's duration to it (it keeps its own kind); otherwise the same kind restarts its
    /// time and another kind replaces it. Kinds that are not addition boosters are refused.
    /// </summary>
    public void AddToActive(BoosterEntity booster, bool addTime)
    {
        ArgumentNullException.ThrowIfNull(booster);
        var kind = booster.boosterParams;
        if (kind is null || kind.collectType != CollectBoosterType.Add)
        {
            Log.Error(Invariant($"Booster {booster.paramId} cannot be activated (not an addition booster)"));
            return;
        }

        int group = booster.paramId / BoosterGroupStep;
        var found = additionBoosters.Find(b => b.paramId / BoosterGroupStep == group);
        if (found is null) additionBoosters.Add(booster);
        else if (addTime) found.timer += kind.time;
        else if (found.paramId == booster.paramId) found.timer = kind.time;
        else
        {
            additionBoosters.Remove(found);
            additionBoosters.Add(booster);
        }

        StableSort(additionBoosters, SortByTime);
        CalculateBoosterValue();
    }

    /// <summary>Starts the video booster or extends it by its duration, never beyond <see cref="MaxVideoAdTime"/>.</summary>
    public void AddVideoBooster()
    {
        var video = RequireInitialized(videoAdBooster);
        if (!video.isActive) video.timer = 0;
        video.timer = Math.Min(video.timer + (video.boosterParams?.time ?? 0), MaxVideoAdTime);
        video.isActive = true;
        CalculateBoosterValue();
        OnVideoBoosterChanged?.Invoke(true);
    }

    public void AddInfiniteHardBooster()
    {
        RequireInitialized(infiniteHardBooster).isActive = true;
        CalculateBoosterValue();
    }

    /// <summary>v × max(1, Σ additions) × p; raises the change event only when the value changed.</summary>
    public void CalculateBoosterValue()
    {
        long sum = 0;
        foreach (var b in additionBoosters) sum += b.boosterParams?.value ?? 0;
        if (sum <= 1) sum = 1;
        long video = videoAdBooster is { isActive: true, boosterParams: { } vp } ? vp.value : 1;
        long permanent = infiniteHardBooster is { isActive: true, boosterParams: { } pp } ? pp.value : 1;
        SetBoosterValue((int)Math.Min(int.MaxValue, video * sum * permanent));
    }

    private void SetBoosterValue(int value)
    {
        if (value == BoosterValue) return;
        BoosterValue = value;
        OnBoosterValueChange.Invoke(value);
        IActiveBoostersView.Current.Value?.UpdateActiveVisibility();
    }

    protected override void FixedUpdate()
    {
        if (!IsInitialized || IsStopBoostersUpdate) return;
        double dt = FixedStep;

        foreach (var b in additionBoosters) b.UpdateBooster(dt);
        bool videoWasActive = videoAdBooster is { isActive: true };
        if (videoWasActive) videoAdBooster!.UpdateBooster(dt);

        int removed = additionBoosters.RemoveAll(static b => !b.isActive);
        if (videoWasActive && !videoAdBooster!.isActive)
        {
            videoAdBooster.timer = 0;
            OnVideoBoosterChanged?.Invoke(false);
            removed++;
        }

        if (removed > 0) CalculateBoosterValue();
    }

    /// <summary>
    /// The integral of <see cref="BoosterValue"/> over <paramref name="sec"/> seconds away, segment by
    /// segment in the order the boosters run out, every booster running down by the whole span. The
    /// booster-weighted seconds go to every location's offline income and are returned.
    /// </summary>
    public double UpdateTimeAfterPause(double sec)
    {
        if (!double.IsFinite(sec) || sec < 0)
        {
            Log.Error(Invariant($"UpdateTimeAfterPause: {sec} is not a time away; 0 is used"));
            sec = 0;
        }

        IdleBoosterKoeff = 0;
        IsStopBoostersUpdate = true;
        double koeff;
        try
        {
            CalculateBoosterValue();
            koeff = Integrate(sec);
            IdleBoosterKoeff = koeff;
            IdleCashController.Instance.UpdateLocalBoosterKoefsAfterPause(koeff);
        }
        finally
        {
            IdleBoosterKoeff = 0;
            IsStopBoostersUpdate = false;
            CalculateBoosterValue();
        }

        return koeff;
    }

    private double Integrate(double sec)
    {
        var video = videoAdBooster;
        bool videoActive = video is { isActive: true };
        bool videoExpires = videoActive && video!.timer < sec;
        int expiringAdditions = 0;
        foreach (var b in additionBoosters)
        {
            if (b.timer < sec) expiringAdditions++;
        }

        if (expiringAdditions == 0)
        {
            double k;
            if (videoExpires)
            {
                double t = video!.timer;
                int videoValue = Math.Max(1, video.boosterParams?.value ?? 1);
                double k1 = t * BoosterValue, k2 = (sec - t) * (BoosterValue / videoValue);
                k = k1 + k2;
                Log.Info(Invariant($"No color, x2.time < sec ->\nk: {k1}, t: {t}\nk: {k2}, t: {sec - t}"));
            }
            else
            {
                k = sec * BoosterValue;
                Log.Info(Invariant($"No color, x2 не изменился ->\nk: {k}, t: {sec}"));
            }

            RunDown(sec, videoActive);
            return k;
        }

        return IntegrateExpiries(sec, videoExpires);
    }

    /// <summary>
    /// Walks the expiries in time order. Each segment lasts until the soonest expiring booster's time
    /// left, so that booster (and any with the same time) reaches exactly 0 whatever the rounding.
    /// </summary>
    private double IntegrateExpiries(double sec, bool videoExpires)
    {
        var expiring = new List<BoosterEntity>(additionBoosters.Count + 1);
        foreach (var b in additionBoosters)
        {
            if (b.timer < sec) expiring.Add(b);
        }

        var video = videoAdBooster;
        if (videoExpires) expiring.Add(video!);

        double koeff = 0, elapsed = 0;
        int colorIndex = 0;
        bool videoExpired = false;
        while (expiring.Count > 0)
        {
            double d = double.MaxValue;
            foreach (var b in expiring) d = Math.Min(d, b.timer);
            d = Math.Max(0, d);

            double k = d * BoosterValue;
            koeff += k;
            RunDown(d, videoActive: video is { isActive: true });
            elapsed += d;

            BoosterEntity? firstColor = null;
            bool videoNow = false;
            for (int i = expiring.Count - 1; i >= 0; i--)
            {
                var b = expiring[i];
                if (b.isActive) continue;
                if (ReferenceEquals(b, video)) videoNow = true;
                else firstColor = b;
                expiring.RemoveAt(i);
            }

            if (firstColor is not null)
            {
                Log.Info(videoExpired
                    ? Invariant($"Color index: {colorIndex}, bpV: {firstColor.boosterParams?.value ?? 0} k: {k}, t: {d}")
                    : Invariant($"Color index: {colorIndex}, k: {k}, t: {d}"));
                colorIndex++;
            }
            else if (videoNow)
            {
                Log.Info(Invariant($"Video x2, k: {k}, t: {d}"));
            }
            else
            {
                // A booster that cannot run down (unknown kind) would never end; leave the walk.
                break;
            }

            videoExpired |= videoNow;
            additionBoosters.RemoveAll(static b => !b.isActive);
            CalculateBoosterValue();
        }

        double rest = Math.Max(0, sec - elapsed);
        double kRest = rest * BoosterValue;
        koeff += kRest;
        Log.Info(Invariant($"After color boosters, BoosterValue: {BoosterValue} k: {kRest}, t: {rest}"));
        RunDown(rest, videoActive: video is { isActive: true });
        additionBoosters.RemoveAll(static b => !b.isActive);
        CalculateBoosterValue();
        return koeff;
    }

    private void RunDown(double seconds, bool videoActive)
    {
        foreach (var b in additionBoosters) b.UpdateBooster(seconds);
        if (videoActive) videoAdBooster!.UpdateBooster(seconds);
    }

    /// <summary>
    /// When income of <paramref name="allIdleIncome"/> gold per second, multiplied by the boosters while
    /// they last, reaches <paramref name="softAmount"/>, in local time; a year from now when never.
    /// </summary>
    public DateTime WhenIsEnoughSoft(double softAmount, double allIdleIncome)
    {
        var now = GameEngine.Current.Clock.Now;
        double seconds = SecondsUntilEnoughSoft(softAmount, allIdleIncome);
        if (double.IsNaN(seconds) || seconds > (DateTime.MaxValue - now).TotalSeconds) return now.AddYears(1);
        return now.AddSeconds(Math.Max(0, seconds));
    }

    private double SecondsUntilEnoughSoft(double softAmount, double income)
    {
        if (!(softAmount > 0)) return 0;
        if (!(income > 0)) return double.PositiveInfinity;
        if (HasInfiniteHardBooster) income *= infiniteHardBooster!.boosterParams?.value ?? 1;

        var copies = additionBoosters.Select(b => new BoosterEntity(b)).ToList();
        BoosterEntity? videoCopy = HasVideoAdBooster ? new BoosterEntity(videoAdBooster!) : null;
        if (videoCopy is not null) copies.Add(videoCopy);
        if (HasOnlyInfinite || copies.Count == 0) return softAmount / income;
        StableSort(copies, SortByTime);

        int videoValue = videoCopy?.boosterParams?.value ?? 1;
        double sum = 0, elapsed = 0, previous = 0;
        bool videoExpired = false;
        for (int i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            double d = Math.Max(0, copy.timer - previous);
            long m = 0;
            for (int j = i; j < copies.Count; j++)
            {
                if (!ReferenceEquals(copies[j], videoCopy)) m += copies[j].boosterParams?.value ?? 0;
            }

            if (m == 0) m = 1;
            if (!videoExpired) m *= videoValue;

            sum += income * m * d;
            if (softAmount < sum) return elapsed + d - (sum - softAmount) / (income * m);
            if (ReferenceEquals(copy, videoCopy)) videoExpired = true;
            elapsed += d;
            previous = copy.timer;
        }

        return copies[^1].timer + (softAmount - sum) / income;
    }

    /// <summary>The booster state as the saved game holds it under "BoosterController".</summary>
    public JObject DataForSave() => new()
    {
        ["BoosterInventory"] = new JArray(boosterInventory.Select(JsonRecords.ToObject)),
        ["AdditionBoosters"] = new JArray(additionBoosters.Select(JsonRecords.ToObject)),
        ["VideoAdBooster"] = HasVideoAdBooster,
        ["VideoBoosterEntity"] = JsonRecords.ToToken(videoAdBooster),
        ["InfiniteHardBoosterEntity"] = JsonRecords.ToToken(infiniteHardBooster),
    };

    /// <summary>
    /// Reads the saved booster state. Throws when a member is missing or malformed, leaving the current
    /// state as it was; boosters of kinds the settings no longer have are dropped with an error line.
    /// The value is recomputed at once, so loaded boosters count even when no time away is settled.
    /// </summary>
    public void LoadFromSave(JToken token)
    {
        if (token is not JObject obj) throw new JsonRecordException("The booster state is not a JSON object", token?.Path);
        var inventory = ReadArray(obj, "BoosterInventory").Select(JsonRecords.Deserialize<BoosterIndexCount>).ToList();
        var additions = ReadArray(obj, "AdditionBoosters").Select(JsonRecords.Deserialize<BoosterEntity>).ToList();
        var video = JsonRecords.Deserialize<BoosterEntity>(JsonRecords.RequiredObject(obj, "VideoBoosterEntity"));
        var permanent = JsonRecords.Deserialize<BoosterEntity>(JsonRecords.RequiredObject(obj, "InfiniteHardBoosterEntity"));

        inventory.RemoveAll(e => !Known(e.paramId, "owned") || !PositiveCount(e));
        additions.RemoveAll(e => !Known(e.paramId, "active") || !FiniteTimer(e));
        if (!IsVideoKind(video.paramId)) video = Fresh(video, "video", videoAdBooster);
        else if (!FiniteTimer(video)) video = videoAdBooster ?? video;
        else if (video.timer > MaxVideoAdTime)
        {
            // The cap holds for a saved timer too, not only for a new video.
            Log.Error(Invariant($"Video booster timer {video.timer} is above the cap; using {MaxVideoAdTime}"));
            video.timer = MaxVideoAdTime;
        }
        if (!IsPermanentKind(permanent.paramId)) permanent = Fresh(permanent, "permanent", infiniteHardBooster);

        boosterInventory = MergeInventory(inventory);
        additionBoosters = additions;
        StableSort(additionBoosters, SortByTime);
        videoAdBooster = video;
        infiniteHardBooster = permanent;
        OnVideoBoosterChanged?.Invoke(videoAdBooster.isActive);
        CalculateBoosterValue();
    }

    private bool IsVideoKind(int id) => boosterParamsList?.boosters is { Count: > 1 } kinds && kinds[1].id == id;

    private bool IsPermanentKind(int id) => boosterParamsList?.boosters is { Count: > 0 } kinds && kinds[0].id == id;

    private bool Known(int id, string what)
    {
        if (TryFindBoosterParams(id, out _)) return true;
        Log.Error(Invariant($"Booster with id '{id}' not found; the saved {what} booster is dropped"));
        return false;
    }

    /// <summary>The current booster in place of a saved one that is not of its kind.</summary>
    private BoosterEntity Fresh(BoosterEntity saved, string what, BoosterEntity? current)
    {
        if (Known(saved.paramId, what))
            Log.Error(Invariant($"Booster with id '{saved.paramId}' is not the {what} booster; the saved {what} booster is dropped"));
        return current ?? saved;
    }

    private static bool PositiveCount(BoosterIndexCount entry)
    {
        if (entry.count > 0) return true;
        Log.Error(Invariant($"Booster {entry.paramId}: the saved count {entry.count} is dropped"));
        return false;
    }

    private static bool FiniteTimer(BoosterEntity booster)
    {
        if (double.IsFinite(booster.timer)) return true;
        Log.Error(Invariant($"Booster {booster.paramId}: the saved timer {booster.timer} is dropped"));
        return false;
    }

    /// <summary>One entry per id, sorted, even when a saved inventory lists an id twice.</summary>
    private static List<BoosterIndexCount> MergeInventory(List<BoosterIndexCount> entries)
    {
        var merged = new List<BoosterIndexCount>(entries.Count);
        foreach (var e in entries)
        {
            var same = merged.Find(m => m.paramId == e.paramId);
            if (same is null) merged.Add(e);
            else same.count = (int)Math.Min(int.MaxValue, (long)same.count + e.count);
        }

        StableSort(merged, SortById);
        return merged;
    }

    private static T RequireInitialized<T>(T? booster) where T : class =>
        booster ?? throw new InvalidOperationException("BoosterController is used before its Initialize");

    /// <summary>Insertion sort: the lists are short, and boosters with equal times keep their order.</summary>
    private static void StableSort<T>(List<T> list, Comparison<T> comparison)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparison(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static IEnumerable<JToken> ReadArray(JObject obj, string name) =>
        JsonRecords.Required(obj, name) as JArray ?? throw new JsonRecordException($"Member \"{name}\" of the booster state is not an array", name);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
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
