using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Newtonsoft.Json.Linq;

namespace Game.Location.Controllers;

/// <summary>The barn's facade for the location, the managers and the tutorial; its part of the location's blob.</summary>
public class BarnController : Component, IInitializable, IManagedBuilding
{
    public const string BarnEntityKey = "barnEntity";

    private BarnEntity? _barnEntity;

    public BarnEntity BarnEntity
    {
        get => _barnEntity ??= GameObject.GetComponent<BarnEntity>() ?? throw new InvalidOperationException("The barn controller has no barn");
        set => _barnEntity = value;
    }

    /// <summary>Raised after each load a barn worker puts into the barn.</summary>
    public readonly ChangeEvent OnBarnGoldLoaded = new();

    public double AvailableGoldAmount => BarnEntity.IncomeAmount;

    /// <summary>The longest quiet spell the start queue remembers, in seconds.</summary>
    public const float MaxLastStartMove = 10f;

    private Queue<Game.Location.Characters.MovableWorker>? _workersToMove;
    private float _lastStartMove = MaxLastStartMove;

    /// <summary>Workers waiting in the start queue.</summary>
    public int ReadyWorkersCount { get; set; }

    /// <summary>Seconds since the last worker left, up to <see cref="MaxLastStartMove"/>.</summary>
    public float LastStartMove => _lastStartMove;

    public IPromise Initialize()
    {
        ReadyWorkersCount = 0;
        _workersToMove = new Queue<Game.Location.Characters.MovableWorker>();
        _lastStartMove = MaxLastStartMove;
        BarnEntity.Controller = this;
        var done = BarnEntity.Initialize();
        if (FarmLocationController.TryGetInstance(out var location) && location.BarnManagerController is { } managers)
            managers.OnManagerStateChanged.AddListener(() => BarnEntity.ChangeManagerState(managers.HaveManager), this);
        return done;
    }

    /// <summary>A worker joins the end of the start queue.</summary>
    public void AddToDelayedMove(Game.Location.Characters.MovableWorker worker)
    {
        if (_workersToMove is null) return;
        _workersToMove.Enqueue(worker);
        ReadyWorkersCount++;
        if (_workersToMove.Count == 1) CatchUpDeparture(worker);
    }

    // In a long frame the fixed steps that would have let a lone worker go may be behind us already.
    private void CatchUpDeparture(Game.Location.Characters.MovableWorker head)
    {
        if (DepartureCatchUp.DueTicks(_lastStartMove, head.StartMoveDelay / head.SpeedScale, MaxLastStartMove) is not { } due) return;
        using (GameEngine.Current.Time.HandleAt(due)) MoveNextWorker();
        _lastStartMove = DepartureCatchUp.SinceDeparture(due, MaxLastStartMove);
    }

    /// <summary>The head of the queue sets off.</summary>
    public void MoveNextWorker()
    {
        if (_workersToMove is null || _workersToMove.Count == 0) return;
        var worker = _workersToMove.Dequeue();
        _lastStartMove = 0;
        ReadyWorkersCount--;
        worker.GoForvard();
    }

    /// <summary>Workers leave one at a time, 1.3 s apart at speed scale 1; the first after a quiet spell at once.</summary>
    protected override void FixedUpdate()
    {
        if (_workersToMove is null) return;
        _lastStartMove = Math.Min(_lastStartMove + Time.FixedDeltaTime, MaxLastStartMove);
        if (_workersToMove.Count > 0 && _workersToMove.Peek() is { } head && _lastStartMove >= head.StartMoveDelay / head.SpeedScale)
            MoveNextWorker();
    }

    public void SetWorkerVisibility(bool showBarnWorker) => BarnEntity.SetWorkerVisibility(showBarnWorker);

    public void TutorialStart(Promise promise) => BarnEntity.TutorialStart(promise);

    public void LoadGoldToBarn(double value)
    {
        BarnEntity.LoadGoldToBarn(value);
        OnBarnGoldLoaded.Invoke();
    }

    public double StartUnloadGoldFromBarn(double amount) => BarnEntity.StartUnload(amount);

    public double UnloadGoldFromBarn(double amount) => BarnEntity.EndUnloadGoldFromBarn(amount);

    public void SetPriceBonus(float value) => SetBonus(m => m.price = value);

    public void SetSpeedBonus(float value) => SetBonus(m => m.speed = value);

    public void SetTimeBonus(float value) => SetBonus(m => m.time = value);

    public void SetCapacityBonus(float value) => SetBonus(m => m.capacity = value);

    public void ResetAllBonuses() => SetBonus(m => m.price = m.speed = m.time = m.capacity = 1f);

    private void SetBonus(Action<Game.Models.SkillMultipliers> set) => BarnEntity.SetSkillMultipliers(set);

    public void PrestigeUpgrade(double prestigeMultiplier) => BarnEntity.PrestigeUpgrade(prestigeMultiplier);

    public void WorkerManagerChange(bool haveManager) => BarnEntity.ChangeManagerState(haveManager);

    public double GetTotalIdle() => BarnEntity.TotalIncome;

    public void FarmCountUpdated() => BarnEntity.FarmCountUpdated();

    public void SetStarVisible(bool state) => BarnEntity.SetStarVisible(state);

    public void HideHelperArrow() => BarnEntity.ShowHelperArrow(false);

    public void SimulateLoadWithLevel(int level) => BarnEntity.SimulateLoadWithLevel(level);

    public JObject DataForSave() => new() { [BarnEntityKey] = BarnEntity.DataForSave() };

    /// <summary>The barn's part of the blob as <see cref="DataForSave"/> makes it, straight to the saved text.</summary>
    public void WriteForSave(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(BarnEntityKey);
        BarnEntity.WriteForSave(writer);
        writer.WriteEndObject();
    }

    /// <summary>Reads the barn's part of the blob; a part without the barn's object is a first visit of the barn.</summary>
    public void LoadFromSave(JToken? value)
    {
        if (value is not JObject obj || obj[BarnEntityKey] is not JObject entity)
        {
            Log.Warning($"{nameof(BarnController)}: the saved data has no \"{BarnEntityKey}\"; the barn starts as on a first visit");
            return;
        }

        BarnEntity.LoadFromSave(entity).Done();
    }
}
