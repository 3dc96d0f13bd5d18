/*
 * Adds a typed value to the settling and chaining inherited from PromiseBase. Resolve stores the
 * value and settles; the Then and Done overloads wrap their handler in a parameterless closure
 * over _value and pass it to the untyped base chaining. Transform builds its own follow-up
 * promise, and Adopt ties an existing one to the promise a handler returned.
 */
namespace Farmline.Engine.Promises;

/// <summary>A promise of a value of type <typeparamref name="T"/>.</summary>
public sealed class Promise<T> : PromiseBase, IPromise<T>
{
    private T _value = default!;

    public T Value => IsResolved ? _value : throw new InvalidOperationException($"The promise is {State} and has no value.");

    public void Resolve(T value)
    {
        // The first outcome stands: a later call is only logged, and the stored value stays as it
        // was.
        if (!IsPending)
        {
            LogIgnored(nameof(Resolve));
            return;
        }

        // Stored before settling, because handlers and Value read the field once the state is
        // Resolved.
        _value = value;
        Settle(PromiseState.Resolved);
    }

    public static IPromise<T> Resolved(T value)
    {
        var promise = new Promise<T>();
        promise.Resolve(value);
        return promise;
    }

    /// <summary>An already rejected promise; null makes a refusal (see <see cref="PromiseBase.Reject"/>).</summary>
    public static IPromise<T> Rejected(Exception? exception)
    {
        var promise = new Promise<T>();
        promise.Reject(exception);
        return promise;
    }

    public IPromise Then(Action<T> onResolved) => ThenAction(WithValue(onResolved), null);

    public IPromise Then(Action<T> onResolved, Action<Exception?> onRejected)
    {
        // The base chaining takes null to mean no rejection handler, so a null passed here would
        // otherwise go unnoticed.
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenAction(WithValue(onResolved), onRejected);
    }

    public IPromise Then(Func<T, IPromise> onResolved) => ThenPromise(WithValue(onResolved), null);

    public IPromise Then(Func<T, IPromise> onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenPromise(WithValue(onResolved), onRejected);
    }

    public IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved) => ThenPromiseOf(WithValue(onResolved));

    public IPromise<TOut> Transform<TOut>(Func<T, TOut> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var next = new Promise<TOut>();
        OnProgress(next.ReportProgress);
        // Runs for either outcome, hence the check; a rejection passes on with its exception, null
        // included, and transform is not called.
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                next.Reject(RejectionException);
                return;
            }

            TOut mapped;
            // Only transform is guarded, so an exception out of next.Resolve is not mistaken for a
            // failed mapping. With value 4 and v => v * 2, next resolves with 8.
            try { mapped = transform(_value); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            next.Resolve(mapped);
        });
        return next;
    }

    /// <summary>
    /// Hides the base method to keep the chain typed; it returns this same promise, not a new one.
    /// </summary>
    public new IPromise<T> Progress(Action<float> onProgress)
    {
        ArgumentNullException.ThrowIfNull(onProgress);
        OnProgress(onProgress);
        return this;
    }

    public new IPromise<T> Finally(Action onComplete) => FinallyInto(new Promise<T>(), onComplete, next => next.Resolve(_value));

    public void Done(Action<T> onResolved) => base.Done(WithValue(onResolved));

    public void Done(Action<T> onResolved, Action<Exception?> onRejected) => base.Done(WithValue(onResolved), onRejected);

    /// <summary>Makes <paramref name="next"/> follow the promise a handler returned.</summary>
    internal static void Adopt(IPromise<T>? inner, Promise<T> next)
    {
        // Without an inner promise nothing would ever settle next, so it is rejected.
        if (inner is null)
        {
            next.Reject(new InvalidOperationException("A promise handler returned null instead of a promise."));
            return;
        }

        inner.Progress(next.ReportProgress);
        // Value throws unless inner has resolved, so it is read inside the callback.
        Observe(inner, () => next.Resolve(inner.Value), next.Reject);
    }

    // A handler of the value, as the untyped chaining runs it: the value is read once this promise resolves.
    private Action WithValue(Action<T> onResolved)
    {
        // Checked while chaining, so a null handler fails at the caller rather than at settlement.
        ArgumentNullException.ThrowIfNull(onResolved);
        return () => onResolved(_value);
    }

    private Func<TResult> WithValue<TResult>(Func<T, TResult> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        return () => onResolved(_value);
    }
}
