namespace Farmline.Engine.Promises;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

/// <summary>
/// The outcome of an operation that may finish later. Everything runs on the main thread and settles
/// synchronously: a handler attached to a settled promise runs at once, and settling a promise runs its
/// waiting handlers inside that call.
/// </summary>
/// <remarks>
/// A rejection may carry no exception: that is a refusal the player was already told about (a toast),
/// not a fault. Rejection handlers therefore receive <c>Exception?</c>, and <see cref="Done()"/> never
/// reports a refusal as unhandled.
/// </remarks>
public interface IPromise
{
    PromiseState State { get; }
    bool IsPending { get; }
    bool IsResolved { get; }
    bool IsRejected { get; }

    /// <summary>The exception the promise was rejected with; null while pending, resolved, or refused without one.</summary>
    Exception? RejectionException { get; }

    /// <summary>Runs <paramref name="onResolved"/> after this resolves; a rejection passes to the returned promise.</summary>
    IPromise Then(Action onResolved);

    /// <summary>Like <see cref="Then(Action)"/>; a rejection is handed to <paramref name="onRejected"/> and the returned promise resolves.</summary>
    IPromise Then(Action onResolved, Action<Exception?> onRejected);

    /// <summary>Chains the next operation; the returned promise settles like the promise <paramref name="onResolved"/> returns.</summary>
    IPromise Then(Func<IPromise> onResolved);

    IPromise Then(Func<IPromise> onResolved, Action<Exception?> onRejected);

    IPromise<TOut> Then<TOut>(Func<IPromise<TOut>> onResolved);

    /// <summary>Handles a rejection; the returned promise resolves after the handler, or rejects if it throws.</summary>
    IPromise Catch(Action<Exception?> onRejected);

    /// <summary>Listens to progress reports while pending. Returns this promise.</summary>
    IPromise Progress(Action<float> onProgress);

    /// <summary>Runs <paramref name="onComplete"/> on either outcome; the returned promise settles like this one.</summary>
    IPromise Finally(Action onComplete);

    /// <summary>Ends a chain: a rejection with an exception is reported through <see cref="Promise.UnhandledException"/>.</summary>
    void Done();

    /// <summary>Ends a chain; an exception thrown by the handler, or a rejection with an exception, is reported as unhandled.</summary>
    void Done(Action onResolved);

    /// <summary>Ends a chain; only an exception thrown by one of the handlers is reported as unhandled.</summary>
    void Done(Action onResolved, Action<Exception?> onRejected);
}

/// <summary>A promise of a value. See <see cref="IPromise"/> for the settling rules.</summary>
public interface IPromise<out T> : IPromise
{
    /// <summary>The resolved value; throws when the promise is not resolved.</summary>
    T Value { get; }

    IPromise Then(Action<T> onResolved);

    IPromise Then(Action<T> onResolved, Action<Exception?> onRejected);

    IPromise Then(Func<T, IPromise> onResolved);

    IPromise Then(Func<T, IPromise> onResolved, Action<Exception?> onRejected);

    IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved);

    /// <summary>Maps the value. Named apart from Then so a lambda returning a promise is never taken for a value.</summary>
    IPromise<TOut> Transform<TOut>(Func<T, TOut> transform);

    new IPromise<T> Progress(Action<float> onProgress);

    new IPromise<T> Finally(Action onComplete);

    void Done(Action<T> onResolved);

    void Done(Action<T> onResolved, Action<Exception?> onRejected);
}
