using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Promises;

/// <summary>A promise without a value, and the helpers that combine promises.</summary>
public sealed class Promise : PromiseBase
{
    private static readonly EngineLocal<UnhandledHandlers> Unhandled = new(() => new UnhandledHandlers());

    /// <summary>
    /// Raised when a rejection with an exception reaches <see cref="IPromise.Done()"/> with no handler, or
    /// when a handler given to Done throws. Subscriptions belong to the current engine, so a restarted
    /// engine starts with none. While nobody listens, such exceptions go to <see cref="Log.Exception"/>
    /// so that none is lost. Refusals (rejections without an exception) are never raised.
    /// </summary>
    public static event Action<Exception> UnhandledException
    {
        add => Unhandled.Value.Handlers += value;
        remove
        {
            if (Unhandled.HasValue) Unhandled.Value.Handlers -= value;
        }
    }

    public void Resolve()
    {
        if (!IsPending)
        {
            LogIgnored(nameof(Resolve));
            return;
        }

        Settle(PromiseState.Resolved);
    }

    public static IPromise Resolved()
    {
        var promise = new Promise();
        promise.Resolve();
        return promise;
    }

    /// <summary>An already rejected promise; null makes a refusal (see <see cref="PromiseBase.Reject"/>).</summary>
    public static IPromise Rejected(Exception? exception)
    {
        var promise = new Promise();
        promise.Reject(exception);
        return promise;
    }

    /// <summary>
    /// Runs the steps one after another: each function is called only once the previous step's promise
    /// resolved. The first rejection (or a step that throws) rejects the result and no later step is
    /// called. Progress runs from 0 to 1 over the steps, each step taking an equal share.
    /// </summary>
    public static IPromise Sequence(params IEnumerable<Func<IPromise>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var list = steps.ToArray();
        var result = new Promise();
        RunSequence(list, 0, result);
        return result;
    }

    /// <summary>
    /// Resolves once every promise resolved; rejects with the first rejection, without waiting for the
    /// rest. Progress is the mean progress of the promises.
    /// </summary>
    public static IPromise All(params IEnumerable<IPromise> promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        var list = promises.ToArray();
        var result = new Promise();
        WatchAll(list, result, static (_, _) => { }, result.Resolve);
        return result;
    }

    /// <summary>Like <see cref="All(IEnumerable{IPromise})"/>, resolving with the values in the order given.</summary>
    public static IPromise<IReadOnlyList<T>> All<T>(params IEnumerable<IPromise<T>> promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        var list = promises.ToArray();
        var values = new T[list.Length];
        var result = new Promise<IReadOnlyList<T>>();
        WatchAll(list, result, (index, promise) => values[index] = ((IPromise<T>)promise).Value, () => result.Resolve(values));
        return result;
    }

    internal static void ReportUnhandled(Exception exception)
    {
        var handlers = GameEngine.HasCurrent && Unhandled.HasValue ? Unhandled.Value.Handlers : null;
        if (handlers is null)
        {
            Log.Exception(exception);
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<Exception>)handler)(exception); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void RunSequence(Func<IPromise>[] steps, int index, Promise result)
    {
        int count = steps.Length;
        // Steps that finish at once are run in a loop, so a long sequence does not nest calls.
        for (; index < count; index++)
        {
            IPromise? step;
            try
            {
                var function = steps[index] ?? throw new ArgumentException($"Step {index} of a promise sequence is null.");
                step = function() ?? throw new InvalidOperationException($"Step {index} of a promise sequence returned null instead of a promise.");
            }
            catch (Exception ex)
            {
                result.Reject(ex);
                return;
            }

            if (step.IsPending)
            {
                int current = index;
                step.Progress(p => result.ReportProgress((current + p) / count));
                Observe(step, () =>
                {
                    result.ReportProgress((current + 1f) / count);
                    RunSequence(steps, current + 1, result);
                }, result.Reject);
                return;
            }

            if (step.IsRejected)
            {
                result.Reject(step.RejectionException);
                return;
            }

            result.ReportProgress((index + 1f) / count);
        }

        result.Resolve();
    }

    private static void WatchAll(IPromise[] list, PromiseBase result, Action<int, IPromise> onEach, Action onAll)
    {
        if (list.Length == 0)
        {
            onAll();
            return;
        }

        var progress = new float[list.Length];
        int remaining = list.Length;
        for (int i = 0; i < list.Length && result.IsPending; i++)
        {
            var promise = list[i];
            if (promise is null)
            {
                result.Reject(new ArgumentException($"Promise {i} given to All is null."));
                return;
            }

            int index = i;
            promise.Progress(p =>
            {
                progress[index] = p;
                result.ReportProgress(progress.Average());
            });
            Observe(promise, () =>
            {
                if (!result.IsPending) return;
                onEach(index, promise);
                if (--remaining == 0)
                {
                    onAll();
                    return;
                }

                progress[index] = 1f;
                result.ReportProgress(progress.Average());
            }, ex =>
            {
                if (result.IsPending) result.Reject(ex);
            });
        }
    }

    private sealed class UnhandledHandlers
    {
        public Action<Exception>? Handlers;
    }
}
