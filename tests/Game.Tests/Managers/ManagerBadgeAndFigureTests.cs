/*
 * Tests the manager's badge and animated figure on a bare headless host, without starting a game.
 * The badge tests check the countdown text and that icon and timer replace each other. The figure
 * tests replace the random source with fixed answers, then switch between normal, active and
 * cooldown poses while the host's clock runs. Activating a hidden figure starts its idle routine,
 * so handlers and the random source are set before SetActive(true).
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.World;
using Game.Location.Managers;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Managers;

public class ManagerBadgeAndFigureTests
{
    /// <summary>
    /// Whole hours are dropped, so 3725 s, which is 1 h 2 min 5 s, reads 02:05 and 7200 s reads
    /// 00:00. Fractions are cut off, not rounded, and negative times count as zero.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(7200, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    public void The_countdown_shows_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, ManagerUIController.TimerText(seconds));

    [Fact]
    public void The_badge_shows_either_the_icon_or_the_countdown()
    {
        var host = new HeadlessHost { RenderFrames = false };
        // The host's engine is made current before any GameObject is created, so the objects
        // belong to this host and move with its clock.
        host.Engine.MakeCurrent();
        var canvas = new GameObject("Canvas", null, rect: true);
        var badge = ManagerUIController.Template.Instantiate(canvas.Transform).GetComponent<ManagerUIController>()!;
        // A fresh badge shows neither part until ShowIcon or ShowTimer is called.
        Assert.False(badge.IsIconShown || badge.IsTimerShown);
        badge.ShowTimer();
        badge.UpdateTimer(75);
        Assert.Equal((false, true, "01:15"), (badge.IsIconShown, badge.IsTimerShown, badge.timer!.Value));
        badge.ShowIcon();
        Assert.Equal((true, false), (badge.IsIconShown, badge.IsTimerShown));
        badge.DisableRunButton();
        Assert.False(badge.runSkillButton!.Interactable);
    }

    /// <summary>
    /// Builds a figure with one animator and a list that collects the flourishes played. It is
    /// hidden by default, so its start waits until the test activates it, after the random source
    /// and handler below are attached.
    /// </summary>
    private static (HeadlessHost Host, ManagerCharacter Figure, List<int> Idles) Figure(bool startHidden = true)
    {
        var host = new HeadlessHost { RenderFrames = false };
        host.Engine.MakeCurrent();
        var go = new GameObject("Figure");
        if (startHidden) go.SetActive(false);
        var animator = new GameObject("Body", go.Transform).AddComponent<Animator>();
        // The figure drives its animator through these parameter names, and the tests read Idle
        // and Active back to learn the pose.
        var controller = new AnimatorController("figure").AddInt("Idle").AddBool("Active").AddTrigger("PlayRandom");
        controller.AddState("idle", null);
        animator.Controller = controller;
        var figure = go.AddComponent<ManagerCharacter>();
        // Waits of 3 s; the flourish drawn is the last one.
        figure.RandomRange = (min, max) => min == ManagerCharacter.MinIdleWaitSeconds ? min : max;
        var idles = new List<int>();
        figure.RandomIdlePlayed += idles.Add;
        return (host, figure, idles);
    }

    [Fact]
    public void Shown_for_a_ready_manager_the_figure_ends_in_the_normal_pose_without_flourishes()
    {
        var (host, figure, idles) = Figure();
        figure.GameObject.SetActive(true); // Init plays the active pose first
        Assert.True(figure.IsIdleRoutineRunning);
        // Activation has already started the idle routine, so PlayNormal must stop it and not just
        // change the pose.
        figure.PlayNormal();
        // 20 s would cover several waits of 3 s, so a routine left running would have added to the
        // list.
        host.RunFor(20);
        Assert.Empty(idles);
        Assert.False(figure.IsIdleRoutineRunning);
        Assert.False(figure.Animator!.GetBool("Active"));
        Assert.Equal(0, figure.Animator.GetInteger("Idle"));
    }

    [Fact]
    public void Flourishes_run_one_routine_at_a_time_and_stop_with_the_cooldown()
    {
        var (host, figure, idles) = Figure();
        figure.GameObject.SetActive(true);
        figure.PlayActive(); // the skill starts on a figure just shown: still one routine
        // One wait of 3 s fits into 3.5 s, so one routine gives a single entry. A second one,
        // started by PlayActive beside the first, would give [4, 4].
        host.RunFor(3.5);
        Assert.Equal([4], idles);
        Assert.True(figure.Animator!.GetBool("Active"));

        figure.PlayCooldown();
        // Long enough for more flourishes, so the unchanged list shows that the cooldown ended the
        // routine.
        host.RunFor(20);
        Assert.Equal([4], idles);
        Assert.Equal(0, figure.Animator.GetInteger("Idle"));
    }

    [Fact]
    public void A_built_figure_moves_between_its_stance_its_skill_pose_and_its_flourishes()
    {
        var host = new HeadlessHost { RenderFrames = false };
        host.Engine.MakeCurrent();
        // The art is registered before the figure is built, because the check below expects each
        // of its sprites to resolve to a definition.
        Farmline.Assets.Art.ArtKit.RegisterAll();
        var anchor = new GameObject("Anchor");
        var figure = ManagerFigures.Create(anchor.Transform, global::Game.Models.Managers.ManagerType.Time);
        // The wait is again the minimum, and the flourish drawn is 2, which is why the state
        // random_2 is expected below.
        figure.RandomRange = (min, max) => min == ManagerCharacter.MinIdleWaitSeconds ? min : 2;
        figure.GameObject.SetActive(true);
        figure.PlayNormal();
        host.RunFor(0.5);
        Assert.Equal(ManagerFigures.NormalState, figure.Animator!.CurrentStateName);
        Assert.False(figure.IsGlowing);

        figure.PlayActive();
        host.RunFor(0.5);
        Assert.Equal(ManagerFigures.ActiveState, figure.Animator.CurrentStateName);
        Assert.True(figure.IsGlowing);
        host.RunFor(2.6); // the first flourish fires after 3 s
        Assert.Equal("random_2", figure.Animator.CurrentStateName);
        // The figure can have several animators, and all of them must play the same flourish or
        // its parts would move apart.
        Assert.All(figure.GameObject.GetComponentsInChildren<Animator>(), a => Assert.Equal("random_2", a.CurrentStateName));
        Assert.All(figure.GameObject.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.NotNull(r.Definition));

        figure.PlayCooldown();
        host.RunFor(0.5);
        Assert.Equal(ManagerFigures.NormalState, figure.Animator.CurrentStateName);
    }
}
