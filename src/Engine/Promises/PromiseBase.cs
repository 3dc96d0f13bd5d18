/*
 * Holds a promise's state and its waiting handlers, and builds the chaining on top of them. Each
 * chaining call creates a new promise, forwards progress to it and registers one continuation
 * through OnSettled; that continuation runs the caller's handler and settles the new promise from
 * the result. Settle is the single way out of Pending, and it runs the waiting continuations
 * before it returns. The Done overloads end a chain instead: they derive no promise and send
 * leftover exceptions to Promise.ReportUnhandled.
 */
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Promises;

/// <summary>The settling rules shared by <see cref="Promise"/> and <see cref="Promise{T}"/>.</summary>
public abstract class PromiseBase : IPromise
{
    /// <summary>
    /// Both lists are created on first registration and dropped on settling, so null means nobody
    /// is waiting.
    /// </summary>
    private List<Action>? _continuations;
    private List<Action<float>>? _progressHandlers;

    private protected PromiseBase() { }

    public PromiseState State { get; private set; }
    public bool IsPending => State == PromiseState.Pending;
    public bool IsResolved => State == PromiseState.Resolved;
    public bool IsRejected => State == PromiseState.Rejected;
    public Exception? RejectionException { get; private set; }

    /// <summary>
    /// Rejects the promise. Pass null for a refusal the player was already told about: it travels down
    /// the chain like any rejection but is never reported as unhandled.
    /// </summary>
    public void Reject(Exception? exception)
    {
        // The first outcome stands: a later call is logged and changes nothing.
        if (!IsPending)
        {
            LogIgnored(nameof(Reject));
            return;
        }

        // Stored before Settle, because Settle runs the continuations inside the call and they
        // read this property.
        RejectionException = exception;
        Settle(PromiseState.Rejected);
    }

    /// <summary>Tells progress listeners how far the work is (clamped to 0..1). Ignored once settled.</summary>
    public void ReportProgress(float progress)
    {
        // NaN is turned away here because Math.Clamp would let it through to the listeners.
        if (!IsPending || _progressHandlers is null || float.IsNaN(progress)) return;
        progress = Math.Clamp(progress, 0f, 1f);
        // Iterates over a copy, since a handler may add a listener or settle this promise, which
        // changes or drops the list. If one settles it midway, the rest of the copy still gets
        // this report.
        foreach (var handler in _progressHandlers.ToArray())
        {
            try { handler(progress); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public IPromise Then(Action onResolved) => ThenAction(onResolved, null);

    public IPromise Then(Action onResolved, Action<Exception?> onRejected)
    {
        // Checked here because ThenAction takes a null handler to mean that the rejection passes
        // down the chain.
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenAction(onResolved, onRejected);
    }

    public IPromise Then(Func<IPromise> onResolved) => ThenPromise(onResolved, null);

    public IPromise Then(Func<IPromise> onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenPromise(onResolved, onRejected);
    }

    public IPromise<TOut> Then<TOut>(Func<IPromise<TOut>> onResolved) => ThenPromiseOf(onResolved);

    public IPromise Catch(Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        // The empty action lets a resolution pass straight through to the returned promise.
        return ThenAction(static () => { }, onRejected);
    }

    public IPromise Progress(Action<float> onProgress)
    {
        ArgumentNullException.ThrowIfNull(onProgress);
        OnProgress(onProgress);
        return this;
    }

    public IPromise Finally(Action onComplete) => FinallyInto(new Promise(), onComplete, static next => next.Resolve());

    public void Done() => OnSettled(() =>
    {
        if (IsRejected) ReportIfFault(RejectionException);
    });

    public void Done(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        OnSettled(() =>
        {
            // An exception thrown by the handler is reported by RunTerminal; the else branch
            // covers a rejection of this promise, where a refusal stays silent.
            if (IsResolved) RunTerminal(onResolved);
            else ReportIfFault(RejectionException);
        });
    }

    public void Done(Action onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        OnSettled(() =>
        {
            if (IsResolved) RunTerminal(onResolved);
            else RunTerminal(() => onRejected(RejectionException));
        });
    }

    public override string ToString() => RejectionException is null
        ? $"{GetType().Name} ({State})"
        : $"{GetType().Name} ({State}: {RejectionException.Message})";

    /// <summary>Runs the continuation once the promise settles, or at once if it already has.</summary>
    internal void OnSettled(Action continuation)
    {
        // Waiting continuations run in the order they were added.
        if (IsPending) (_continuations ??= []).Add(continuation);
        else continuation();
    }

    internal void OnProgress(Action<float> handler)
    {
        // A handler added after settling is dropped, as no further progress can arrive.
        if (IsPending) (_progressHandlers ??= []).Add(handler);
    }

    private protected void Settle(PromiseState state)
    {
        // The state changes and the lists are detached before anything runs. A continuation
        // therefore sees the final outcome, and one that attaches another handler has it run at
        // once, ahead of those still waiting in this loop. Nothing is caught here, so a
        // continuation must contain its own exceptions or the later ones are skipped.
        State = state;
        var continuations = _continuations;
        _continuations = null;
        _progressHandlers = null;
        if (continuations is null) return;
        foreach (var continuation in continuations) continuation();
    }

    private protected void LogIgnored(string operation) =>
        Log.Error($"Promise.{operation} ignored: the promise is already {State}.");

    /// <summary>Runs a handler and settles <paramref name="next"/> by its outcome.</summary>
    private protected static void RunHandler(Action handler, Promise next)
    {
        try { handler(); }
        catch (Exception ex)
        {
            next.Reject(ex);
            return;
        }

        // Kept outside the try so that only the handler's own exception can reject next, not one
        // raised while next runs its continuations.
        next.Resolve();
    }

    /// <summary>Hands this promise's rejection to the handler, or down the chain when there is none.</summary>
    private protected void HandleRejection(Promise next, Action<Exception?>? onRejected)
    {
        var exception = RejectionException;
        // A handled rejection ends here: next resolves unless the handler throws.
        if (onRejected is null) next.Reject(exception);
        else RunHandler(() => onRejected(exception), next);
    }

    private protected static void RunTerminal(Action handler)
    {
        try { handler(); }
        catch (Exception ex) { Promise.ReportUnhandled(ex); }
    }

    private protected static void ReportIfFault(Exception? exception)
    {
        if (exception is not null) Promise.ReportUnhandled(exception);
    }

    /// <summary>Watches a promise without deriving a new one.</summary>
    internal static void Observe(IPromise source, Action onResolved, Action<Exception?> onRejected)
    {
        // Promises of this class are watched directly, which avoids creating a derived promise;
        // other implementations only offer Then.
        if (source is PromiseBase own)
        {
            own.OnSettled(() =>
            {
                if (own.IsResolved) onResolved();
                else onRejected(own.RejectionException);
            });
        }
        else
        {
            source.Then(onResolved, onRejected);
        }
    }

    /// <summary>Makes <paramref name="next"/> follow the promise a handler returned.</summary>
    internal static void Adopt(IPromise? inner, Promise next)
    {
        if (inner is null)
        {
            next.Reject(new InvalidOperationException("A promise handler returned null instead of a promise."));
            return;
        }

        // Progress is passed on as reported, so it can fall back: if the outer promise reached 0.8
        // and the inner one then reports 0.1, next reports 0.1.
        inner.Progress(next.ReportProgress);
        Observe(inner, next.Resolve, next.Reject);
    }

    // The chaining below serves Promise<T> too: its handlers arrive here bound to its value.

    private protected Promise ThenAction(Action onResolved, Action<Exception?>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        OnProgress(next.ReportProgress);
        // If this promise has already settled, the handler runs here, before next is returned to
        // the caller.
        OnSettled(() =>
        {
            if (IsResolved) RunHandler(onResolved, next);
            else HandleRejection(next, onRejected);
        });
        return next;
    }

    private protected Promise ThenPromise(Func<IPromise> onResolved, Action<Exception?>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                // With a handler, next resolves right after it; onResolved is not called, so there
                // is no inner promise to follow.
                HandleRejection(next, onRejected);
                return;
            }

            IPromise? inner;
            try { inner = onResolved(); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            Adopt(inner, next);
        });
        return next;
    }

    private protected Promise<TOut> ThenPromiseOf<TOut>(Func<IPromise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                // The rejection always passes down, as a rejection handler would give no TOut to
                // resolve next with.
                next.Reject(RejectionException);
                return;
            }

            IPromise<TOut>? inner;
            try { inner = onResolved(); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            Promise<TOut>.Adopt(inner, next);
        });
        return next;
    }

    /// <summary>Runs <paramref name="onComplete"/> once settled, then settles <paramref name="next"/> as this one (<paramref name="resolve"/> for a resolution).</summary>
    private protected TNext FinallyInto<TNext>(TNext next, Action onComplete, Action<TNext> resolve) where TNext : PromiseBase
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            try { onComplete(); }
            catch (Exception ex)
            {
                // The new exception replaces the earlier outcome: if this promise was rejected
                // with A and onComplete throws B, next carries B.
                next.Reject(ex);
                return;
            }

            // The caller supplies the resolve step because this base class has no Resolve of its
            // own.
            if (IsResolved) resolve(next);
            else next.Reject(RejectionException);
        });
        return next;
    }
}
