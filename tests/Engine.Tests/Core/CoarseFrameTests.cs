using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;

namespace Farmline.Engine.Tests.Core;

/// <summary>
/// Long frames (a headless run in one-second frames) keep the pace of 0.02 s frames: a timer that ends part-way
/// through a frame hands the rest on to what it starts, placed where a 0.02 s frame would have seen it.
/// </summary>
public class CoarseFrameTests
{
    private sealed class Chain : Component
    {
        public int Waits;
        public int Tweens;

        public IEnumerator Waiting(double seconds)
        {
            while (true)
            {
                yield return new WaitForSeconds(seconds);
                Waits++;
            }
        }

        public void NextCall(float seconds) => Tween.DelayedCall(seconds, () =>
        {
            Tweens++;
            NextCall(seconds);
        }).SetOwner(this);
    }

    private static Chain Run(double step, double seconds, double wait)
    {
        var host = new HeadlessHost(step: step);
        var chain = new GameObject("chain").AddComponent<Chain>();
        chain.StartCoroutine(chain.Waiting(wait));
        chain.NextCall((float)wait);
        host.RunFor(seconds);
        return chain;
    }

    public static TheoryData<double> Waits => new() { 0.37, 1.17, 2.5 };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Chained_waits_and_delayed_calls_keep_their_pace_in_one_second_frames(double wait)
    {
        var fine = Run(HeadlessHost.DefaultStep, 120, wait);
        var coarse = Run(1, 120, wait);
        Assert.True(fine.Waits > 10);
        // The last link may fall on either side of the end of the run.
        Assert.InRange(coarse.Waits, fine.Waits - 1, fine.Waits);
        Assert.InRange(coarse.Tweens, fine.Tweens - 1, fine.Tweens);
    }

    [Fact]
    public void In_frames_of_the_default_step_nothing_is_carried()
    {
        // 0.37 s ends on the 19th frame (0.38 s) and the next wait starts there: 19 waits by 7.4 s. Carrying the
        // 0.01 s each time would have made it 20.
        var chain = Run(HeadlessHost.DefaultStep, 7.4, 0.37);
        Assert.Equal(19, chain.Waits);
        Assert.Equal(19, chain.Tweens);
    }

    [Fact]
    public void The_fixed_step_and_the_frame_step_are_settings()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost(step: 0.5, fixedStep: 0.1);
            var r = new GameObject("r").AddComponent<Recorder>();
            float seen = 0;
            r.OnUpdate = () => seen = Time.FixedDeltaTime;
            host.Step();
            host.RunFor(2);
            Assert.Equal(25, r.FixedUpdates);
            Assert.Equal(5, r.Updates);
            Assert.Equal(0.1f, seen, 6);
            // A frame of the host's own step is accepted whole, not cut to a third of a second.
            Assert.Empty(log.Messages(LogLevel.Warning));
        }
        finally { Log.RemoveSink(log); }
    }
}
