using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Location.Managers;

namespace Game.UI.Controllers;

/// <summary>
/// The badge kept over a building that can hold a manager: the skill icon while the skill is ready, a
/// countdown while it runs or cools down, a run-skill button and an open-window button. It has no
/// logic of its own; the building's manager collection drives it.
/// </summary>
public class ManagerUIController : Component
{
    /// <summary>Skill-icon backgrounds by grade (junior, senior, executive).</summary>
    public static readonly Color[] bonusBacks = [Color.Hex("#5CBB45"), Color.Hex("#3E8EDE"), Color.Hex("#B05CE0")];

    public GameObject? iconContainer;
    public GameObject? timerContainer;
    public Image? iconBack;
    public Image? icon;
    public Text? timer;
    public Button? runSkillButton;
    public Button? OpenManagerWindowButton;

    public bool IsIconShown => iconContainer is { ActiveSelf: true };
    public bool IsTimerShown => timerContainer is { ActiveSelf: true };

    public void SetIcon(ManagerEntity manager)
    {
        if (iconBack is not null) iconBack.Color = bonusBacks[Math.Clamp(manager.GradeIndex, 0, bonusBacks.Length - 1)];
        if (icon is not null) icon.Sprite = manager.managerPreset?.bonusIcon;
        ShowIcon();
    }

    public void ShowIcon()
    {
        HideTimer();
        iconContainer?.SetActive(true);
    }

    public void HideIcon() => iconContainer?.SetActive(false);

    public void ShowTimer()
    {
        HideIcon();
        timerContainer?.SetActive(true);
    }

    public void HideTimer() => timerContainer?.SetActive(false);

    public void UpdateTimer(double seconds)
    {
        if (timer is not null) timer.Value = TimerText(seconds);
    }

    /// <summary>Minutes and seconds, two digits each; whole hours are not shown and parts of a second are dropped.</summary>
    public static string TimerText(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var span = TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    public void EnableRunButton() => SetInteractable(runSkillButton, true);
    public void DisableRunButton() => SetInteractable(runSkillButton, false);
    public void EnableOpenWndButton() => SetInteractable(OpenManagerWindowButton, true);
    public void DisableOpenWndButton() => SetInteractable(OpenManagerWindowButton, false);

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    /// <summary>The badge's layout: a round skill button over a small open-window tab, the countdown in place of the icon.</summary>
    public static readonly Prefab Template = new("Manager Badge", parent =>
    {
        var root = UiFactory.Rect(parent, "Manager Badge");
        root.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(150, 190));
        var badge = root.GameObject.AddComponent<ManagerUIController>();

        var open = UiFactory.Button(root, "", color: UiTheme.Orange, name: "Open Window");
        open.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(96, 56));
        var openIcon = UiFactory.Icon(open.Transform, "icon/manager", new Vector2(44, 44));
        openIcon.RaycastTarget = false;
        badge.OpenManagerWindowButton = open;

        var iconRoot = UiFactory.Rect(root, "Icon");
        iconRoot.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(124, 124));
        var back = UiFactory.Image(iconRoot, "Icon Back", bonusBacks[0], radius: 62);
        back.RectTransform.Stretch();
        var run = back.GameObject.AddComponent<Button>();
        run.TargetGraphic = back;
        var skill = UiFactory.Icon(back.Transform, SpriteNames.Skill(0), new Vector2(84, 84));
        skill.RaycastTarget = false;
        badge.iconContainer = iconRoot.GameObject;
        badge.iconBack = back;
        badge.icon = skill;
        badge.runSkillButton = run;

        var timerRoot = UiFactory.Panel(root, "Timer", UiTheme.DarkPanel.WithAlpha(0.85f), radius: 30, shadow: false);
        timerRoot.RaycastTarget = false;
        timerRoot.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(140, 60));
        var label = UiFactory.Label(timerRoot.Transform, "00:00", 36, Color.White);
        label.Bold = true;
        label.RectTransform.Stretch();
        badge.timerContainer = timerRoot.GameObject;
        badge.timer = label;

        badge.HideIcon();
        badge.HideTimer();
        return root.GameObject;
    });
}
