using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Farmline.Engine.Tests.Ui;

/// <summary>
/// Shared caches (text measurement, glyph runs) are filled by whichever test runs beside these and would make a
/// settled screen measure again, so these run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}

/// <summary>Once a screen has settled, laying it out again and recording it make no garbage.</summary>
[Collection(AloneCollection.Name)]
public class SteadyFrameAllocationTests
{
    private static (UiTestKit Kit, RectTransform List) WrappedLabelsInAStack()
    {
        var kit = new UiTestKit();
        var list = UiFactory.Rect(kit.Root, "list").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 600));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.Spacing = 4;
        for (int i = 0; i < 6; i++)
        {
            var label = UiFactory.Label(list, $"Label {i}: a line long enough to wrap in the column", 24, Rendering.Color.White, TextAnchor.UpperLeft);
            label.Wrap = true;
            UiFactory.Button(list, "Buy", color: Rendering.Color.White, fontSize: 20);
        }

        return (kit, list);
    }

    /// <summary>
    /// Bytes allocated by <paramref name="times"/> runs of <paramref name="body"/>: the least of three rounds, as a
    /// collection started by another thread in the middle of a round can leave the thread's count a few
    /// kilobytes off, while garbage the body really makes shows in every round.
    /// </summary>
    private static long AllocatedBy(Action body, int times)
    {
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times; i++) body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    [Fact]
    public void RebuildingASettledStackOfWrappedLabelsAllocatesNothing()
    {
        var (_, list) = WrappedLabelsInAStack();
        LayoutRebuilder.ForceRebuild(list);
        LayoutRebuilder.ForceRebuild(list);

        Assert.Equal(0, AllocatedBy(() => LayoutRebuilder.ForceRebuild(list), 20));
    }

    [Fact]
    public void RecordingASettledCanvasAllocatesNothing()
    {
        var (kit, _) = WrappedLabelsInAStack();
        for (int i = 0; i < 5; i++) kit.Host.Engine.Render();

        Assert.Equal(0, AllocatedBy(kit.Host.Engine.Render, 20));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APointerRestingOnTheInterfaceOrBesideItAllocatesNothing(bool onButton)
    {
        var (kit, _) = WrappedLabelsInAStack();
        var button = UiFactory.Button(kit.Root, "Tap");
        button.RectTransform.Place(Vector2.Zero, new Vector2(320, 700), new Vector2(200, 100));
        // A closed window over it all: hidden, letting taps through.
        var window = UiFactory.Rect(kit.Root, "Window").Stretch();
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        UiFactory.Button(window, "Close");
        kit.Host.Step();
        var input = kit.Host.Engine.Input;
        input.PointerPresent = true;
        input.PointerPosition = onButton ? new Vector2(420, 750) : new Vector2(500, 900);
        for (int i = 0; i < 5; i++) kit.Host.Step();

        Assert.Equal(0, AllocatedBy(() => kit.Host.Step(), 20));
        Assert.Equal(onButton, Farmline.Engine.Input.EventSystem.Current.IsPointerOverUi);
    }

    /// <summary>
    /// A count costs nothing, plain or inside markup: pieces and runs are parts of the label's text, and the rest
    /// of the text, its tags and layout are kept.
    /// </summary>
    [Theory]
    [InlineData("{0}")]
    [InlineData("<b>{0}</b> / 500")]
    [InlineData("<size=120%><color=#FFD040>{0}</color></size> gold a second")]
    public void ALabelCountingUpAllocatesNothingButItsNewText(string format)
    {
        var kit = new UiTestKit();
        var label = UiFactory.Label(kit.Root, "", 32, Rendering.Color.White, TextAnchor.MiddleCenter);
        label.GameObject.RectTransform!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 80));
        label.Wrap = true;
        // The texts are made before measuring: a counter's come from a formatter that keeps them.
        var texts = new string[8];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 1000 + i * 37);
        int next = 0;
        void Count()
        {
            label.Value = texts[next++ % texts.Length];
            kit.Host.Engine.Render();
        }

        for (int i = 0; i < 3 * texts.Length; i++) Count();

        Assert.Equal(0, AllocatedBy(Count, 2 * texts.Length));
        Assert.Equal(RichText.StripTags(texts[(next - 1) % texts.Length]).Length, label.CharacterCount);
    }

    /// <summary>
    /// A label given its characters shows a number it never showed before every frame, and once its buffers have
    /// grown, those frames allocate nothing at all.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("", "", true)]
    [InlineData("<b>", "</b> gold", false)]
    public void ALabelShowingEverNewCharactersAllocatesNothing(string before, string after, bool autoSize)
    {
        var kit = new UiTestKit();
        var label = UiFactory.Label(kit.Root, "", 32, Rendering.Color.White, TextAnchor.MiddleCenter);
        label.GameObject.RectTransform!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 80));
        (label.AutoSize, label.MinSize, label.MaxSize) = (autoSize, 10, 32);
        long amount = 1_000;
        void Show()
        {
            Span<char> chars = stackalloc char[64];
            before.CopyTo(chars);
            int n = before.Length;
            (amount += 7919).TryFormat(chars[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            n += digits;
            after.CopyTo(chars[n..]);
            label.SetText(chars[..(n + after.Length)]);
            kit.Host.Step();
        }

        for (int i = 0; i < 10; i++) Show();

        Assert.Equal(0, AllocatedBy(Show, 30));
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + RichText.StripTags(after).Length, label.CharacterCount);
        Assert.Contains(kit.Host.Engine.DrawList.Commands,
            c => c.Kind == Rendering.DrawKind.Text && c.Text.Span.SequenceEqual(amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void LoopingOverAnObjectsComponentsAllocatesNothing()
    {
        var (kit, list) = WrappedLabelsInAStack();
        kit.Host.Engine.MakeCurrent();
        var go = list.GameObject;
        int seen = 0;
        void Loop()
        {
            foreach (var c in go.Components) seen += c is null ? 0 : 1;
        }

        Loop();
        Assert.Equal(0, AllocatedBy(Loop, 50));
        Assert.Equal(go.Components.Count * (1 + 3 * 50), seen);
    }

    /// <summary>An effect sizes its particle list when it starts: playing it through, loops and all, allocates nothing more.</summary>
    [Theory]
    [InlineData(12, 40f, false)]
    [InlineData(5, 80f, true)]
    public void AnEffectPlayingThroughAllocatesNothingAfterItStarts(int burst, float rate, bool loop)
    {
        var host = new HeadlessHost();
        long least = long.MaxValue;
        int most = 0;
        // A new effect each round: the first play through is the one that would grow the list.
        for (int round = 0; round < 3; round++)
        {
            var ps = new GameObject("effect").AddComponent<ParticleSystem>();
            (ps.BurstCount, ps.Rate, ps.Loop, ps.Duration) = (burst, rate, loop, 0.3f);
            ps.Lifetime = new FloatRange(0.2f, 0.9f);
            ps.Play();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 150; i++)
            {
                ps.Simulate(0.02f);
                most = Math.Max(most, ps.ParticleCount);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.True(most > burst, $"at most {most} particles");
    }

    /// <summary>An animated object switched off and on starts over with its default parameters, and that costs nothing.</summary>
    [Fact]
    public void SwitchingAnAnimatedObjectOffAndOnAllocatesNothing()
    {
        var host = new HeadlessHost();
        var controller = new AnimatorController("bouncer").AddTrigger("bounce").AddInt("mood", 2).AddBool("shown", true);
        controller.AddState("idle", AnimationClip.Still("idle", "test/idle"));
        controller.AddState("bounce", AnimationClip.Still("bounce", "test/bounce"));
        controller.AddAnyStateTransition("bounce").If("bounce");
        var go = new GameObject("bouncer");
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        void Cycle()
        {
            go.SetActive(false);
            go.SetActive(true);
            anim.SetInteger("mood", 3);
            anim.SetTrigger("bounce");
            host.Step();
        }

        for (int i = 0; i < 3; i++) Cycle();

        Assert.Equal(0, AllocatedBy(Cycle, 20));
        Assert.Equal("bounce", anim.CurrentStateName);
    }

    /// <summary>A tween of a transform captures nothing: it costs what a bare tween of a number with a kept callback does.</summary>
    [Fact]
    public void ATransformTweenCostsNoMoreThanABareOne()
    {
        var host = new HeadlessHost();
        var mover = new GameObject("mover").Transform;
        Action<float> kept = _ => { };
        void Run(Action start)
        {
            for (int i = 0; i < 10; i++) start();
            Tween.KillAll();
            host.Step();
        }

        void Bare() => Tween.Float(0f, 1f, 1f, kept);
        void Move() => TweenExtensions.TweenLocalMoveY(mover, 1f, 1f);
        Run(Bare);
        Run(Move);

        long bare = AllocatedBy(() => Run(Bare), 5);
        Assert.True(bare > 0);
        Assert.Equal(bare, AllocatedBy(() => Run(Move), 5));
    }

    /// <summary>
    /// A pointer resting over the scene is looked up every frame: finding the topmost object under it, the same
    /// one the full raycast puts first, costs nothing.
    /// </summary>
    [Theory]
    [InlineData(300f, 500f, "barn")]
    [InlineData(150f, 350f, "ground")]
    [InlineData(20f, 780f, null)]
    public void APointerRestingOverTheSceneAllocatesNothing(float x, float y, string? topmost)
    {
        var host = new HeadlessHost(width: 400, height: 800);
        new GameObject("cam").AddComponent<Camera>().OrthographicSize = 4;
        foreach (var (name, at, order) in new[] { ("ground", Vector2.Zero, 0), ("barn", new Vector2(1, 1), 3), ("fence", new Vector2(1, 1), 3) })
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(at, name == "fence" ? 1 : 0);
            go.AddComponent<SpriteRenderer>().SortingOrder = order;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        }

        var input = host.Engine.Input;
        input.PointerPresent = true;
        input.PointerPosition = new Vector2(x, y);
        for (int i = 0; i < 5; i++) host.Step();

        Assert.Equal(0, AllocatedBy(() => host.Step(), 20));
        var events = Farmline.Engine.Input.EventSystem.Current;
        Assert.Equal(topmost, events.CurrentHit?.GameObject.Name);
        Assert.Equal(topmost, Physics2D.RaycastAll(new Vector2(x, y)).Select(h => h.GameObject.Name).FirstOrDefault());
    }
}
