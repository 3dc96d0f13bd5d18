using System.Collections;
using Farmline.Engine.Promises;

namespace Game.Infrastructure;

public static class PromiseExtensions
{
    /// <summary>Waits inside a timed routine, one frame at a time, until the promise has settled either way.</summary>
    public static IEnumerator AsIEnumerator(this IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        while (promise.IsPending) yield return null;
    }
}
