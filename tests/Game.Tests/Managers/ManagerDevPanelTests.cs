/*
 * Drives a manager in a started game through the developer panel: assigned to an anchor, its skill
 * run from the badge's button, then reloaded from a save in the middle of the skill. The remaining
 * time must survive the reload, and the badge must follow the loaded manager through the cooldown
 * back to normal.
 */
using Farmline.Engine.Ui;
using Game.Location.Managers;
using Game.Models.Managers;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Managers;

public class ManagerDevPanelTests
{
    [Fact]
    public void A_manager_on_a_world_anchor_runs_its_skill_and_keeps_its_time_through_a_relaunch()
    {
        using var game = GameFixture.Started();
        game.Engine.MakeCurrent();
        Assert.True(DevPanel.Press(ManagerDevTools.Section, "assign to anchor"));
        var slot = DevManagerSlot.Find()!;
        var badge = slot.Badge!;
        var m = slot.Manager!;
        Assert.Equal(ManagerState.Normal, m.State);
        Assert.True(badge.IsIconShown);

        badge.runSkillButton!.Press(); // the badge's own button runs the skill
        float skill = m.managerPreset!.skillTime;
        game.RunFor(10);
        Assert.Equal(ManagerState.SkillActive, m.State);
        Assert.True(badge.IsTimerShown);
        Assert.False(badge.runSkillButton.Interactable);
        // ActiveTime counts down, so after 10 s it is the skill time less 10, with 0.2 s either
        // way for frame steps.
        Assert.InRange(m.ActiveTime, skill - 10.2f, skill - 9.8f);

        Assert.True(DevPanel.Press(ManagerDevTools.Section, "relaunch from save"));
        // Read from the slot again, because the relaunch replaces the manager object and m no
        // longer belongs to the slot.
        var loaded = slot.Manager!;
        Assert.NotSame(m, loaded);
        Assert.InRange(loaded.ActiveTime, skill - 10.2f, skill - 9.8f);
        Assert.Equal(ManagerUIController.TimerText(loaded.ActiveTime), badge.timer!.Value);

        // About 10 s of the skill are already used, so the full skill and cooldown times together
        // are enough to finish both phases.
        game.RunFor(skill + loaded.managerPreset!.skillCooldownTime);
        Assert.Equal(ManagerState.Normal, loaded.State);
        Assert.True(badge.IsIconShown);
        Assert.True(badge.runSkillButton.Interactable);
    }
}
