/*
 * Checks when the samples of a deferred clip are made, and that playback does not wait for them.
 * With an audible backend the factory runs on a worker thread after a frame has been shown;
 * without one it is not run at all, and the clip is timed from the length it was declared with.
 * SynthesisWatch counts what is asked for and made, and is started before the host so that the
 * whole run is counted. Two events hold the worker inside the factory while the engine steps on.
 */
using Farmline.Engine.Audio;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Audio;

public class DeferredClipTests
{
    private const int Rate = 1000;

    [Fact]
    public void WithASoundDeviceTheClipIsMadeOnAWorkerOnceAFrameHasBeenShown()
    {
        var watch = SynthesisWatch.Start();
        var host = new HeadlessHost();
        // Swapped in before the source plays, because the headless host's own backend is not
        // audible and nothing would be made.
        AudioSystem.Current.SetBackend(new DeviceBackend());
        // Keeps the factory blocked until the test lets go, so that IsReady is known to be false
        // however fast the worker is.
        using var release = new ManualResetEventSlim();
        using var made = new ManualResetEventSlim();
        int madeOn = 0;
        var clip = AudioClip.Deferred("loop", 2 * Rate, Rate, seamlessLoop: true, () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            // The wait has a limit so that a test that fails before the release doesn't leave the
            // worker blocked for good.
            release.Wait(TimeSpan.FromMinutes(1));
            var samples = new float[2 * Rate];
            samples[7] = 0.5f;
            made.Set();
            return new AudioClip("loop", samples, Rate, seamlessLoop: true);
        });
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;

        // The voice runs on the engine's clock at once; making waits until the first frame is shown.
        src.Play();
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.Equal(0, watch.Made);

        // The engine keeps stepping while the worker is busy with the clip.
        host.Step();
        host.RunFor(1);
        Assert.False(clip.IsReady);
        release.Set();
        Assert.True(made.Wait(TimeSpan.FromMinutes(1)), "the worker never made the clip");
        // The factory sets the event before it returns its clip, so the clip may become ready
        // slightly later and has to be polled for.
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromMinutes(1)));
        host.Step();

        // The thread id is written before the event is set, so it can be read here once the wait
        // has succeeded.
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOn);
        Assert.Equal(0.5f, clip.Samples[7]);
        Assert.Equal(0, watch.MadeOnStartingThread.Clips);
        Assert.Equal(1, watch.MadeElsewhere.Clips);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void WithoutASoundDeviceNothingIsMadeAndClipsStillPlayForTheirLength()
    {
        var watch = SynthesisWatch.Start();
        var host = new HeadlessHost();
        var src = new GameObject("src").AddComponent<AudioSource>();
        // The length is passed up front, which is what lets a clip without samples be timed; the
        // factory throws if it is run.
        AudioClip Deferred(double seconds) =>
            AudioClip.Deferred("never", (int)(seconds * Rate), Rate, seamlessLoop: false, () => throw new InvalidOperationException("made without a device"));

        AudioSystem.Current.WarmUp([Deferred(1)]);
        src.PlayOneShot(Deferred(0.5));
        // 0.45 s is just inside the 0.5 s clip and 0.55 s just past it.
        host.RunFor(0.45);
        Assert.True(src.IsPlaying);
        host.RunFor(0.1);
        Assert.False(src.IsPlaying);
        // Leaves many more frames in which a warm-up still waiting its turn would have been asked
        // for.
        host.RunFor(5);

        Assert.Equal(0, watch.Asked);
    }

    /// <summary>A sound device that plays nothing but can be heard.</summary>
    private sealed class DeviceBackend : AudioBackendBase
    {
        public override string Name => "test device";
        /// <summary>
        /// Being audible is what makes the engine ask for samples; the voices add nothing to the
        /// base class, which keeps their time.
        /// </summary>
        public override bool IsAudible => true;

        protected override AudioVoice CreateVoice(AudioClip clip, bool loop) => new Voice(this, clip, loop);

        private sealed class Voice(AudioBackendBase backend, AudioClip clip, bool loop) : AudioVoice(backend, clip, loop);
    }
}
