using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Location.Characters;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>The station's facade for the location, the train, the managers and the tutorial; its part of the location's blob.</summary>
public class StationController : Component, IInitializable, IManagedBuilding
{
    public const string StationEntityKey = "stationEntity";

    private StationEntity? _stationEntity;

    public StationEntity StationEntity
    {
        get => _stationEntity ??= GameObject.GetComponent<StationEntity>() ?? throw new InvalidOperationException("The station controller has no station");
        set => _stationEntity = value;
    }

    public double AvailableGoldAmount => StationEntity.IncomeAmount;

    /// <summary>Seconds since the last release is counted up to this and no further.</summary>
    public const float MaxLastStartMove = 10f;

    private Queue<MovableWorker>? _workersToMove;
    private float _lastStartMove;

    public int ReadyWorkersCount { get; set; }

    /// <summary>The location's train; it starts its first wait when the station starts.</summary>
    public TrainController? Train { get; set; }

    public IPromise Initialize()
    {
        ReadyWorkersCount = 0;
        _workersToMove = new Queue<MovableWorker>();
        _lastStartMove = MaxLastStartMove;
        var promise = StationEntity.Initialize();
        Train?.Initialize();
        return promise;
    }

    public void AddToDelayedMove(MovableWorker worker)
    {
        (_workersToMove ??= new Queue<MovableWorker>()).Enqueue(worker);
        ReadyWorkersCount++;
        if (_workersToMove.Count == 1) CatchUpDeparture(worker);
    }

    // In a long frame the fixed steps that would have let a lone porter go may be behind us already.
    private void CatchUpDeparture(MovableWorker head)
    {
        if (DepartureCatchUp.DueTicks(_lastStartMove, head.StartMoveDelay / head.SpeedScale, MaxLastStartMove) is not { } due) return;
        using (GameEngine.Current.Time.HandleAt(due)) MoveNextWorker();
        _lastStartMove = DepartureCatchUp.SinceDeparture(due, MaxLastStartMove);
    }

    public void MoveNextWorker()
    {
        if (_workersToMove is not { Count: > 0 } queue) return;
        var worker = queue.Dequeue();
        _lastStartMove = 0;
        ReadyWorkersCount--;
        if (worker.IsAlive) worker.GoForvard();
    }

    /// <summary>One porter leaves per release interval (1.6 s over its speed scale); the first after a quiet spell leaves at once.</summary>
    protected override void FixedUpdate()
    {
        if (_workersToMove is null) return;
        _lastStartMove = Math.Min(_lastStartMove + Time.FixedDeltaTime, MaxLastStartMove);
        if (_workersToMove.Count > 0 && _lastStartMove >= _workersToMove.Peek().StartMoveDelay / _workersToMove.Peek().SpeedScale)
            MoveNextWorker();
    }

    public void LoadGoldToStation(double value) => StationEntity.LoadGoldToStation(value);

    public void UnloadGoldFromStation() => StationEntity.UnloadGoldFromStation();

    public void SetWorkerVisibility(bool showStationWorker) => StationEntity.SetWorkerVisibility(showStationWorker);

    public void TutorialStart(Promise promise) => StationEntity.TutorialStart(promise);

    public double GetTotalIdle() => StationEntity.TotalIncome;

    public void SetPriceBonus(float value) => SetBonus(m => m.price = value);

    public void SetSpeedBonus(float value) => SetBonus(m => m.speed = value);

    public void SetTimeBonus(float value) => SetBonus(m => m.time = value);

    public void SetCapacityBonus(float value) => SetBonus(m => m.capacity = value);

    public void ResetAllBonuses() => SetBonus(m => m.price = m.speed = m.time = m.capacity = 1f);

    private void SetBonus(Action<Game.Models.SkillMultipliers> set) => StationEntity.SetSkillMultipliers(set);

    public void PrestigeUpgrade(double prestigeMultiplier) => StationEntity.PrestigeUpgrade(prestigeMultiplier);

    public void WorkerManagerChange(bool haveManager) => StationEntity.ChangeManagerState(haveManager);

    public void SetStarVisible(bool state) => StationEntity.SetStarVisible(state);

    public void HideHelperArrow() => StationEntity.ShowHelperArrow(false);

    public void SimulateLoadWithLevel(int level) => StationEntity.SimulateLoadWithLevel(level);

    public JObject DataForSave() => new() { [StationEntityKey] = StationEntity.DataForSave() };

    /// <summary>The station's part of the blob as <see cref="DataForSave"/> makes it, straight to the saved text.</summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(StationEntityKey);
        StationEntity.WriteForSave(writer);
        writer.WriteEndObject();
    }

    /// <summary>Reads the station's part of the blob; a part without the station's object is a first visit of the station.</summary>
    public void LoadFromSave(JToken? value)
    {
        if (value is not JObject obj || obj[StationEntityKey] is not JObject entity)
        {
            Log.Warning($"{nameof(StationController)}: the saved data has no \"{StationEntityKey}\"; the station starts as on a first visit");
            return;
        }

        StationEntity.LoadFromSave(entity).Done();
    }
}
