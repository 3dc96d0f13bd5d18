/*
 * Checks two small helpers under a headless engine: waiting for a promise from inside a coroutine,
 * and a component that destroys its own object. Both tests build a HeadlessHost first, then create
 * objects and advance the frames by hand.
 */
using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Farmline.Game.Tests.Shell;

public class InfrastructureTests
{
    private sealed class Waiter : Component
    {
        public bool Finished;

        public IEnumerator WaitFor(IPromise promise)
        {
            yield return promise.AsIEnumerator();
            Finished = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARoutineWaitsForAPromiseUntilItSettlesEitherWay(bool resolve)
    {
        var host = new HeadlessHost();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var promise = new Promise();
        waiter.StartCoroutine(waiter.WaitFor(promise));

        host.RunFor(0.2);
        Assert.False(waiter.Finished);

        if (resolve) promise.Resolve();
        else promise.Reject(null);
        // The steps give the routine frames in which to notice the settled promise and run on to
        // the line that sets Finished.
        host.Step();
        host.Step();
        Assert.True(waiter.Finished);
    }

    [Fact]
    public void TheLogoRemoverDestroysItsOwnObject()
    {
        var host = new HeadlessHost();
        var logo = new GameObject("Logo").AddComponent<DestroyCompanyLogo>();

        logo.DestroyLogo();
        // The check comes a frame after the call, so it also holds when destruction waits for the
        // end of the frame.
        host.Step();

        Assert.True(logo.GameObject.IsDestroyed);
    }
}
