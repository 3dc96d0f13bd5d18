/*
 * Checks the life of particle effects: bursts, steady emission, the two ways of stopping, and
 * drawing in the world pass. Burst builds an effect with fixed timing, and the tests play it, run
 * the host for chosen times and read particle counts or recorded circles. The run times are picked
 * around the 0.2 second duration and the 0.5 second particle lifetime.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.World;

public class ParticleTests
{
    private static ParticleSystem Burst(string name, Transform? parent = null, int count = 10)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.BurstCount = count;
        ps.Lifetime = new FloatRange(0.5f, 0.5f);
        ps.Duration = 0.2f;
        ps.Gravity = new Vector2(0, -9.8f);
        return ps;
    }

    [Fact]
    public void PlayWithChildrenBurstsEveryEffectAndStopEmittingLetsParticlesFinish()
    {
        var host = new HeadlessHost();
        var coins = Burst("coins", count: 8);
        var sparkle = Burst("sparkle", coins.Transform, count: 5);
        sparkle.Rate = 50;
        sparkle.Loop = true;

        coins.Play();
        // The burst is there as soon as Play returns, before a step, and playing the parent has
        // started the child too.
        Assert.Equal((8, 5), (coins.ParticleCount, sparkle.ParticleCount));
        Assert.True(coins.IsPlaying && sparkle.IsPlaying);

        host.RunFor(0.22);
        // At 0.22 seconds the duration of 0.2 is over, but the burst lives for 0.5, so the effect
        // is still playing without emitting.
        Assert.False(coins.IsEmitting);
        Assert.True(coins.IsPlaying);
        Assert.True(sparkle.ParticleCount > 5);

        coins.StopEmitting();
        int left = sparkle.ParticleCount;
        host.Step();
        Assert.True(sparkle.ParticleCount <= left);
        // 0.6 seconds outlasts the 0.5 second lifetime, so even the youngest particle is gone.
        host.RunFor(0.6);
        Assert.Equal(0, sparkle.ParticleCount);
        Assert.False(coins.IsPlaying || sparkle.IsPlaying);
    }

    [Fact]
    public void StopClearsAndParticlesFallAndDrawInTheWorldPass()
    {
        var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var ps = Burst("coins", count: 6);
        // With no starting speed, gravity alone moves the particles, which makes the direction
        // checked below certain.
        ps.Speed = new FloatRange(0, 0);
        ps.Play(withChildren: false);
        host.RunFor(0.2);
        Assert.Equal(6, host.Engine.DrawList.Commands.Count(c => c.Kind == DrawKind.Circle));
        var y = host.Engine.DrawList.Commands.First(c => c.Kind == DrawKind.Circle).P0.Y;
        Assert.True(y > host.Engine.Screen.Height / 2f, "particles fall (down the screen)");

        ps.Stop();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.Equal(0, host.Engine.DrawList.Commands.Count(c => c.Kind == DrawKind.Circle));
    }
}
