using Farmline.Engine.Promises;
using Farmline.Engine.Ui;
using Game.Location.Characters;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>A walker that belongs to a building and follows its level: a barn worker or a station porter.</summary>
public interface IBuildingWorker
{
    void Init(BuildingsModel buildingsModel, float baseSpeed, float speedLevelAdd, RectTransform? uiParentContainer);

    void ApplyModelChange(BuildingsModel? model);
}

/// <summary>
/// A building with walking workers (the barn and the station): the workers follow its level, its manager
/// and its action button, and worker 0 is the one the tutorial shows, hides and points at.
/// </summary>
public abstract class WorkerBuilding<TWorker> : BaseBuilding where TWorker : MovableWorker, IBuildingWorker
{
    protected readonly List<TWorker> _workers = [];

    /// <summary>The workers in creation order.</summary>
    public IReadOnlyList<TWorker> Workers => _workers;

    /// <summary>Sets a new worker up from the building's model and puts it to work beside the others.</summary>
    protected void AddWorker(TWorker worker, float baseSpeed, float speedLevelAdd, RectTransform? labels)
    {
        worker.Init(Model, baseSpeed, speedLevelAdd, labels);
        worker.ApplyModelChange(Model);
        worker.Show();
        // Under a manager a new worker follows the others straight into the queue.
        if (_workers.Count > 0) worker.ChangeManagerState(_workers[0].haveManager, _workers.Count);
        _workers.Add(worker);
    }

    public override void ApplyModelChange(BuildingsModel? model)
    {
        if (!IsInitialized) return;
        foreach (var worker in _workers) worker.ApplyModelChange(model);
        base.ApplyModelChange(model);
    }

    public override void ChangeManagerState(bool isOn)
    {
        for (int i = 0; i < _workers.Count; i++) _workers[i].ChangeManagerState(isOn, i);
        Location?.OnIdleChange();
    }

    /// <summary>The overlay's action button: every waiting worker sets off.</summary>
    public override void DoBuildingAction()
    {
        foreach (var worker in _workers) worker.StartWork();
    }

    /// <summary>The tutorial reveals or hides worker 0; the others are left as they are.</summary>
    public void SetWorkerVisibility(bool visible)
    {
        if (_workers.Count == 0) return;
        if (visible) _workers[0].Show();
        else _workers[0].Hide();
    }

    /// <summary>The tutorial's arrow over worker 0; the promise resolves when the player's tap hides it.</summary>
    public virtual void TutorialStart(Promise promise)
    {
        if (_workers.Count > 0) _workers[0].ShowArrow(promise);
        else promise.Resolve();
    }

    /// <summary>Sets one of the four skill multipliers of the building's model and passes the change on.</summary>
    public void SetSkillMultipliers(Action<SkillMultipliers> set)
    {
        set(Model.skillMultipliers);
        ApplyModelChange(null);
    }
}
