/*
 * Shows one manager's card and follows its skill timer through the entity's events, holding no
 * timer of its own. Build creates the panel in its empty state, and Bind then ties its remove and
 * upgrade buttons to the window. ShowManager drops the listeners on the previous entity, takes the
 * new one from the row, subscribes and draws the state it is in; from then on the start, update
 * and end events move the bar and switch the run button. ActiveManagerEntity is both what is drawn
 * and what the listeners sit on, so Unsubscribe has to run before it changes.
 */
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models.Managers;
using Game.UI.Controllers;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Manager;

/// <summary>
/// The head of the manager window: the manager assigned to the building with its run-skill button and the
/// bar of the running skill or of its cooldown, or a placeholder while the building has none.
/// </summary>
public class ActiveManagerItem : Component
{
    /// <summary>
    /// Build fills these part references. The display methods skip a part that is null, so an unset
    /// one shows up as something missing on screen, not as an exception.
    /// </summary>
    public GameObject? emptyManager;
    public GameObject? activeManager;
    public Image? managerIcon;
    public Image? managerIconBack;
    public Image? bonusIcon;
    public Image? bonusIconBack;
    public Image? progressBarActive;
    public Image? progressBarCooldown;
    public CanvasGroup? canvasGroupProgress;
    public Text? managerName;
    public Text? managerGrade;
    public Text? bonusInfo;
    public Text? bonusTime;
    public Button? removeButton;
    public Button? runBonusButton;
    public Button? upgradeButton;

    /// <summary>
    /// Null until Bind; before that, Remove and ResetActiveLast do nothing.
    /// </summary>
    private ManagerCollectionUIController? _window;

    /// <summary>The row of the manager shown last; kept when the panel is emptied, so the manager can go back.</summary>
    private ManagerItem? _activeManagerItem;

    /// <summary>
    /// Null while the panel is empty, unlike the remembered row.
    /// </summary>
    public ManagerEntity? ActiveManagerEntity { get; private set; }

    public ManagerItem? LastShownItem => _activeManagerItem;

    public void Bind(ManagerCollectionUIController window)
    {
        // Each listener is removed before it is added, so binding again does not make one press
        // act twice.
        _window = window;
        removeButton?.OnClick.RemoveListener(OnRemovePress);
        removeButton?.OnClick.AddListener(OnRemovePress);
        upgradeButton?.OnClick.RemoveListener(OnUpgradePress);
        upgradeButton?.OnClick.AddListener(OnUpgradePress);
    }

    public void ShowManager(ManagerItem item)
    {
        // Must come before ActiveManagerEntity is replaced, since it unsubscribes from whatever
        // that property holds. It also keeps showing the same row twice from doubling the
        // listeners.
        Unsubscribe();
        _activeManagerItem = item;
        emptyManager?.SetActive(false);
        activeManager?.SetActive(true);
        ActiveManagerEntity = item.ManagerEntity;
        SetButtons(true);
        UpdateManagerUI();
        // A row without an entity gets no listeners and no timer state.
        if (ActiveManagerEntity is not { } m) return;
        if (managerName is not null) managerName.Value = m.ManagerName;
        if (canvasGroupProgress is not null)
        {
            // The bar is display only and should not take presses meant for what lies beneath it.
            canvasGroupProgress.Interactable = false;
            canvasGroupProgress.BlocksRaycasts = false;
        }

        // OnSkillActiveEnd needs no listener: the entity raises OnSkillCooldownStart right after
        // it, and that handler swaps the bars.
        m.OnSkillActiveStart.AddListener(OnActiveStart, this);
        m.OnSkillActiveUpdate.AddListener(OnActiveUpdate, this);
        m.OnSkillCooldownStart.AddListener(OnCooldownStart, this);
        m.OnSkillCooldownUpdate.AddListener(OnCooldownUpdate, this);
        m.OnSkillCooldownEnd.AddListener(OnCooldownEnd, this);
        // The entity may have been running or cooling down long before it was shown, and its start
        // event will not come again. Calling the same start and update handlers by hand brings the
        // panel to where the events would have left it.
        switch (m.State)
        {
            case ManagerState.SkillActive:
                OnActiveStart();
                OnActiveUpdate(m.ActiveTime);
                break;
            case ManagerState.SkillCooldown:
                OnCooldownStart();
                OnCooldownUpdate(m.CooldownTime);
                break;
            default:
                // Only the group is hidden here; which bar is switched on does not matter, as
                // either start handler picks it before showing the group again.
                HideProgressBar();
                SetRunUsable(true);
                break;
        }
    }

    public void ShowEmpty()
    {
        // Comes before the entity is cleared, otherwise its events would keep changing an empty
        // panel.
        Unsubscribe();
        ActiveManagerEntity = null;
        emptyManager?.SetActive(true);
        activeManager?.SetActive(false);
        SetButtons(false);
    }

    public void UpdateManagerUI()
    {
        // Redraws looks and texts only, leaving listeners, bar and run button alone, so it can be
        // called while a skill runs.
        if (ActiveManagerEntity is not { } m) return;
        var preset = m.managerPreset;
        if (managerName is not null) managerName.Value = m.ManagerName;
        if (managerIcon is not null) managerIcon.Sprite = preset?.managerIcon;
        // The backs are coloured by the entity's GradeIndex, the grade text by the preset's own
        // managerGrade; the two need to agree for the card to match.
        if (managerIconBack is not null) managerIconBack.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.managerBacks, m.GradeIndex);
        if (bonusIcon is not null) bonusIcon.Sprite = preset?.bonusIcon;
        if (bonusIconBack is not null) bonusIconBack.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.bonusBacks, m.GradeIndex);
        OnLocalizationChange();
    }

    public void OnLocalizationChange()
    {
        // With no preset the texts stay as they were.
        if (ActiveManagerEntity?.managerPreset is not { } preset) return;
        if (managerGrade is not null)
        {
            managerGrade.Value = preset.ManagerGradeLocalized;
            managerGrade.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.gradeColors, (int)preset.managerGrade);
        }

        if (bonusInfo is not null) bonusInfo.Value = preset.DescriptionLocalized;
    }

    /// <summary>Assigns the manager shown last to the building again (after its grade or type changed).</summary>
    public void ResetActiveLast()
    {
        // The row may have been destroyed since it was shown, so a dead one is ignored.
        if (_activeManagerItem is { IsAlive: true } item) _window?.SetActive(item);
    }

    public void UpdateProgressActive(float progressValue, float time)
    {
        // The share can exceed 1: a grade change swaps the preset but not the seconds left, so 45
        // seconds left against a new skillTime of 30 gives 1.5, drawn as a full bar.
        if (progressBarActive is not null) progressBarActive.FillAmount = Math.Clamp(progressValue, 0f, 1f);
        if (bonusTime is not null) bonusTime.Value = ManagerUIController.TimerText(time);
    }

    public void UpdateProgressCooldown(float progressValue, float time)
    {
        if (progressBarCooldown is not null) progressBarCooldown.FillAmount = Math.Clamp(progressValue, 0f, 1f);
        // Both bars share this one time text, so only the running timer should write to it.
        if (bonusTime is not null) bonusTime.Value = ManagerUIController.TimerText(time);
    }

    public void ShowProgressBar()
    {
        // Visibility goes through alpha; the group's object stays active.
        if (canvasGroupProgress is not null) canvasGroupProgress.Alpha = 1f;
    }

    public void HideProgressBar()
    {
        if (canvasGroupProgress is not null) canvasGroupProgress.Alpha = 0f;
    }

    /// <summary>
    /// False also when there is no run button.
    /// </summary>
    public bool IsRunUsable => runBonusButton is { Interactable: true };

    /// <summary>
    /// The entity is not owned by the panel and can outlive it, so its events must let go of the
    /// destroyed component.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (ActiveManagerEntity is not { } m) return;
        m.OnSkillActiveStart.RemoveListener(OnActiveStart);
        m.OnSkillActiveUpdate.RemoveListener(OnActiveUpdate);
        m.OnSkillCooldownStart.RemoveListener(OnCooldownStart);
        m.OnSkillCooldownUpdate.RemoveListener(OnCooldownUpdate);
        m.OnSkillCooldownEnd.RemoveListener(OnCooldownEnd);
    }

    private void OnActiveStart()
    {
        SetRunUsable(false);
        SetBars(active: true);
        ShowProgressBar();
    }

    private void OnActiveUpdate(float remaining)
    {
        // The bar drains: with a skillTime of 60 and 15 seconds left it is filled to 0.25. A
        // missing preset or zero length gives an empty bar instead of a division by zero, while
        // the time is still written.
        float full = ActiveManagerEntity?.managerPreset?.skillTime ?? 0f;
        UpdateProgressActive(full > 0 ? remaining / full : 0f, remaining);
    }

    private void OnCooldownStart()
    {
        // The run button stays off through the cooldown too; only OnCooldownEnd turns it back on.
        SetRunUsable(false);
        SetBars(active: false);
        ShowProgressBar();
    }

    private void OnCooldownUpdate(float remaining)
    {
        float full = ActiveManagerEntity?.managerPreset?.skillCooldownTime ?? 0f;
        UpdateProgressCooldown(full > 0 ? remaining / full : 0f, remaining);
    }

    private void OnCooldownEnd()
    {
        // The entity sends no update at zero, so the group is hidden here rather than by a last
        // empty bar.
        SetRunUsable(true);
        SetBars(active: true);
        HideProgressBar();
    }

    private void SetBars(bool active)
    {
        // One bar is on at a time, because both lie on the same background.
        progressBarActive?.GameObject.SetActive(active);
        progressBarCooldown?.GameObject.SetActive(!active);
    }

    private void SetRunUsable(bool on)
    {
        if (runBonusButton is not null) runBonusButton.Interactable = on;
    }

    // The panel's buttons work only while it shows a manager.
    private void SetButtons(bool on)
    {
        if (removeButton is not null) removeButton.Interactable = on;
        if (upgradeButton is not null) upgradeButton.Interactable = on;
        // Switching on leaves the run button alone, as that depends on the timer state, which
        // ShowManager checks afterwards.
        if (!on) SetRunUsable(false);
    }

    private void OnRemovePress() => _window?.RemoveActive();

    private void OnUpgradePress()
    {
        if (ActiveManagerEntity is null || _activeManagerItem is not { IsAlive: true } item) return;
        ManagerUpgradeUIController.Find()?.Show(item, true, false, true).Done();
    }

    /// <summary>
    /// The panel: a card like a row, with the round skill icon as its run button and Upgrade and Remove
    /// beside it; a placeholder text takes its place while no manager is assigned.
    /// </summary>
    public static ActiveManagerItem Build(RectTransform parent)
    {
        var holder = UiFactory.Panel(parent, "Assigned Manager", WindowSkin.Cell, shadow: false);
        holder.RaycastTarget = false;
        float cardHeight = ManagerWindowParts.RowHeight + 10;
        float barRoom = ManagerWindowParts.BarHeight + 22;
        // The holder and the card inside get the same total height, so a change to barRoom must
        // reach both.
        LayoutNode.Of(holder).Height(cardHeight + barRoom);
        var panel = holder.GameObject.AddComponent<ActiveManagerItem>();

        var empty = UiFactory.Label(holder.Transform, L.Translate("Window/ManagerPanel/Empty"), WindowSkin.BodyFontSize, WindowSkin.BodyText, name: "Empty");
        empty.Wrap = true;
        TermLabel.Apply(empty, "Window/ManagerPanel/Empty");
        LayoutNode.Of(empty).Fill(Padding.All(30));
        panel.emptyManager = empty.GameObject;

        var card = UiFactory.Image(holder.Transform, "Manager", Color.Clear);
        card.RaycastTarget = false;
        LayoutNode.Of(card).Fill();
        ManagerWindowParts.Card(card, cardHeight + barRoom, out var parts, compact: false, bottomRoom: barRoom);
        // The head panel's bar runs along its foot, under the portrait and the texts, wider than a row's.
        var progress = parts.ProgressGroup.GameObject.RectTransform!;
        // Moved out of the shared card layout and exempted from layout, so that the anchor alone
        // places it.
        progress.SetParent(card.RectTransform);
        LayoutNode.Of(progress).IgnoreLayout().Anchor(AnchorPreset.StretchBottom, new System.Numerics.Vector2(0, ManagerWindowParts.BarHeight),
            new Padding(30, 30, 0, 20));
        panel.activeManager = card.GameObject;
        panel.managerIconBack = parts.PortraitBack;
        panel.managerIcon = parts.Portrait;
        panel.managerName = parts.Name;
        panel.managerGrade = parts.Grade;
        panel.bonusInfo = parts.Description;
        panel.progressBarActive = parts.Bar;
        panel.progressBarActive.Color = UiTheme.Highlight;
        panel.progressBarCooldown = ManagerWindowParts.Fill(parts.BarBack, UiTheme.Blue, "Cooldown Fill");
        panel.canvasGroupProgress = parts.ProgressGroup;
        panel.bonusTime = parts.Time;
        // The corner badge of the row is the big run button here.
        parts.SkillIcon.GameObject.SetActive(false);

        // The icon is 0.7 of the button with 0.15 padding on each side, which adds up to 1. For a
        // portrait of 100 the button is 75 wide, its radius 37.5 makes it round, and the icon is
        // 52.5.
        float run = ManagerWindowParts.PortraitSize * 0.75f;
        // Assigned inside the layout callbacks below, which must have run before the fields are
        // set from them.
        Image runBack = null!, skillIcon = null!;
        Button upgrade = null!, remove = null!;
        LayoutNode.Of(parts.Buttons).Child("Run And Actions", r => r.Row(14)
            .Add(p => UiFactory.Image(p, "Run Skill", ManagerUIController.bonusBacks[0], radius: run / 2), out runBack, b => b
                .Size(run, run).MinSize(run, run)
                .Add(p => UiFactory.Icon(p, SpriteNames.Skill(0), new System.Numerics.Vector2(run * 0.7f, run * 0.7f), "Skill Icon"), out skillIcon,
                    i => i.Fill(Padding.All(run * 0.15f))))
            .Child("Actions", a => a.Column(12, default, TextAnchor.MiddleCenter, stretchWidth: false)
                .Add(p => WindowChrome.SpriteButton(p, SpriteNames.ButtonOrange, L.Translate("Window/ManagerPanel/Upgrade"), null,
                    ManagerWindowParts.PanelButton, WindowSkin.SecondaryButtonFontSize * 0.9f, "Upgrade"), out upgrade)
                .Add(p => WindowChrome.SpriteButton(p, SpriteNames.ButtonGrey, L.Translate("Window/ManagerPanel/Remove"), null,
                    ManagerWindowParts.PanelButton, WindowSkin.SecondaryButtonFontSize * 0.9f, "Remove"), out remove)));
        panel.bonusIcon = skillIcon;
        panel.upgradeButton = upgrade;
        panel.removeButton = remove;
        TermLabel.Apply(WindowChrome.LabelOf(upgrade)!, "Window/ManagerPanel/Upgrade");
        TermLabel.Apply(WindowChrome.LabelOf(remove)!, "Window/ManagerPanel/Remove");
        var runButton = runBack.GameObject.AddComponent<Button>();
        runButton.TargetGraphic = runBack;
        // The card starts hidden, so its buttons get their press sounds here rather than when they wake.
        ButtonSounds.Set(runButton, SoundsEnum.ClickNormal);
        ButtonSounds.Set(upgrade, SoundsEnum.ClickNormal);
        ButtonSounds.Set(remove, SoundsEnum.ClickCancel);
        panel.bonusIconBack = runBack;
        panel.runBonusButton = runButton;
        // Has to follow the field assignments: ShowEmpty skips null parts, so an earlier call
        // would leave the card visible and the buttons usable.
        panel.ShowEmpty();
        return panel;
    }
}
