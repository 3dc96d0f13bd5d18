/*
 * Supplies two components for tests to attach to game objects, one that logs lifecycle callbacks
 * and one whose coroutines show their progress in a list. Neither starts anything itself: a test
 * runs the engine or a coroutine and reads the lists and counters afterwards.
 */
using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Routines;

namespace Farmline.Engine.Tests.Core;

/// <summary>Records every callback it receives, in order.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// Frame callbacks are counted and kept out of Calls, so that list stays short however many
    /// frames run.
    /// </summary>
    public int Updates;
    public int FixedUpdates;
    public Action? OnUpdate;

    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");

    protected internal override void Update()
    {
        Updates++;
        // The count goes up first, so the hook sees 1 during the first update.
        OnUpdate?.Invoke();
    }

    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Calls.Add($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Calls.Add("Quit");
}

internal sealed class RoutineOwner : Component
{
    public readonly List<string> Steps = [];

    public IEnumerator Counting(double wait)
    {
        Steps.Add("begin");
        yield return new WaitForSeconds(wait);
        Steps.Add($"after {wait}");
        yield return null;
        Steps.Add("next frame");
    }

    public IEnumerator Forever()
    {
        while (true)
        {
            Steps.Add("tick");
            // Without this yield the loop would never give the frame back.
            yield return null;
        }
    }

    public IEnumerator Outer()
    {
        Steps.Add("outer begin");
        yield return Inner();
        Steps.Add("outer end");
    }

    private IEnumerator Inner()
    {
        Steps.Add("inner");
        yield return new WaitForSeconds(0.1);
        Steps.Add("inner end");
    }
}
