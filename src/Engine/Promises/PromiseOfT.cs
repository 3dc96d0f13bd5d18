namespace Farmline.Engine.Promises;

/// <summary>A promise of a value of type <typeparamref name="T"/>.</summary>
public sealed class Promise<T> : PromiseBase, IPromise<T>
{
    private T _value = default!;

    public T Value => IsResolved ? _value : throw new InvalidOperationException($"The promise is {State} and has no value.");

    public void Resolve(T value)
    {
        if (!IsPending)
        {
            LogIgnored(nameof(Resolve));
            return;
        }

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

    public IPromise Then(Action<T> onResolved) => ThenAction(onResolved, null);

    public IPromise Then(Action<T> onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenAction(onResolved, onRejected);
    }

    public IPromise Then(Func<T, IPromise> onResolved) => ThenPromise(onResolved, null);

    public IPromise Then(Func<T, IPromise> onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return ThenPromise(onResolved, onRejected);
    }

    public IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                next.Reject(RejectionException);
                return;
            }

            IPromise<TOut>? inner;
            try { inner = onResolved(_value); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            Promise<TOut>.Adopt(inner, next);
        });
        return next;
    }

    public IPromise<TOut> Transform<TOut>(Func<T, TOut> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var next = new Promise<TOut>();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                next.Reject(RejectionException);
                return;
            }

            TOut mapped;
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

    public new IPromise<T> Progress(Action<float> onProgress)
    {
        ArgumentNullException.ThrowIfNull(onProgress);
        OnProgress(onProgress);
        return this;
    }

    public new IPromise<T> Finally(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var next = new Promise<T>();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            try { onComplete(); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            if (IsResolved) next.Resolve(_value);
            else next.Reject(RejectionException);
        });
        return next;
    }

    public void Done(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        OnSettled(() =>
        {
            if (IsResolved) RunTerminal(() => onResolved(_value));
            else ReportIfFault(RejectionException);
        });
    }

    public void Done(Action<T> onResolved, Action<Exception?> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        ArgumentNullException.ThrowIfNull(onRejected);
        OnSettled(() =>
        {
            if (IsResolved) RunTerminal(() => onResolved(_value));
            else RunTerminal(() => onRejected(RejectionException));
        });
    }

    /// <summary>Makes <paramref name="next"/> follow the promise a handler returned.</summary>
    internal static void Adopt(IPromise<T>? inner, Promise<T> next)
    {
        if (inner is null)
        {
            next.Reject(new InvalidOperationException("A promise handler returned null instead of a promise."));
            return;
        }

        inner.Progress(next.ReportProgress);
        Observe(inner, () => next.Resolve(inner.Value), next.Reject);
    }

    private Promise ThenAction(Action<T> onResolved, Action<Exception?>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (IsResolved) RunHandler(() => onResolved(_value), next);
            else HandleRejection(next, onRejected);
        });
        return next;
    }

    private Promise ThenPromise(Func<T, IPromise> onResolved, Action<Exception?>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        OnProgress(next.ReportProgress);
        OnSettled(() =>
        {
            if (!IsResolved)
            {
                HandleRejection(next, onRejected);
                return;
            }

            IPromise? inner;
            try { inner = onResolved(_value); }
            catch (Exception ex)
            {
                next.Reject(ex);
                return;
            }

            Adopt(inner, next);
        });
        return next;
    }
}
