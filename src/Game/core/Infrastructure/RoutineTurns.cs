using Farmline.Engine.Routines;

namespace Game.Infrastructure;

/// <summary>
/// A routine of fixed steps started again every work cycle, now and then before its previous run has
/// ended (a step of the old run starts the new one). Two runs of the same steps take turns, so such an
/// overlapping start needs no new routine either; only a start while both are still under way makes one,
/// and the oldest run then carries on unkept, exactly as a run started anew would.
/// </summary>
public sealed class RoutineTurns
{
    private StepRoutine _current;
    private StepRoutine? _other;

    public RoutineTurns(params Func<float>[] steps) => _current = new StepRoutine(steps);

    /// <summary>The run handed out last.</summary>
    public StepRoutine Current => _current;

    /// <summary>A run of the steps ready from the first step; the run still under way, if any, goes on as it is.</summary>
    public StepRoutine Again()
    {
        if (!_current.IsUnderWay) return _current.Again();
        var next = _other is { IsUnderWay: false } idle ? idle.Again() : _current.Again();
        _other = _current;
        _current = next;
        return next;
    }
}
