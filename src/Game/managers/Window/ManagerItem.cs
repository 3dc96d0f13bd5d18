/*
 * Holds one row of the manager list and the layout code its card is built from. The window
 * instantiates the row prefab, whose builder calls the shared card builder, copies the resulting
 * parts into the row's fields and adds two buttons to the empty column. The window then calls
 * Bind, followed by SetManager, which fills the card and subscribes to the manager's skill events.
 * From there those events drive the progress bar, while button presses go out to the owning window
 * or to the upgrade window. The row keeps no skill state of its own: it reads state, grade and
 * cooldown from the manager.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models.Managers;
using Game.UI.Controllers;

namespace Game.UI.Manager;

/// <summary>
/// One listed manager of the manager window: portrait, name, grade, skill text, the cooldown bar, and the
/// assign and upgrade buttons. It follows its manager's skill events from binding until it is destroyed.
/// </summary>
public class ManagerItem : Component
{
    public Image? managerIconBackground;
    public Image? managerIcon;
    public Image? bonusIcon;
    public Image? progressBar;
    /// <summary>
    /// Covers the bar and the time text together, so one alpha value shows or hides both.
    /// </summary>
    public CanvasGroup? canvasGroupProgress;
    public Text? managerName;
    public Text? managerGrade;
    public Text? bonusInfo;
    public Text? bonusTime;
    public Button? activateButton;
    public Button? upgradeButton;

    /// <summary>
    /// Null until Bind runs; an assign press before that does nothing.
    /// </summary>
    private ManagerCollectionUIController? _window;

    /// <summary>
    /// Stays set after Unsubscribe, so a row that stopped listening still reports its manager.
    /// </summary>
    public ManagerEntity? ManagerEntity { get; private set; }

    /// <summary>Wires the buttons to the window that owns the row.</summary>
    public void Bind(ManagerCollectionUIController window)
    {
        _window = window;
        // Removing before adding keeps a single listener when Bind runs again; otherwise one press
        // would act twice.
        activateButton?.OnClick.RemoveListener(OnActivatePress);
        activateButton?.OnClick.AddListener(OnActivatePress);
        upgradeButton?.OnClick.RemoveListener(OnUpgradePress);
        upgradeButton?.OnClick.AddListener(OnUpgradePress);
    }

    /// <summary>
    /// Can be called again with another manager: the old subscriptions are dropped, the card is
    /// redrawn, then the new ones are added.
    /// </summary>
    public void SetManager(ManagerEntity manager)
    {
        // Must come before the assignment below, because Unsubscribe reads ManagerEntity to know
        // whose events to leave. Swapped, the row would keep reacting to the previous manager.
        Unsubscribe();
        ManagerEntity = manager;
        if (managerName is not null) managerName.Value = manager.ManagerName;
        UpdateUI();
        // Both phases show the same bar, but only the cooldown has an update listener here. The
        // four pairs must match those removed in Unsubscribe.
        manager.OnSkillActiveStart.AddListener(ShowProgressBar, this);
        manager.OnSkillCooldownStart.AddListener(ShowProgressBar, this);
        manager.OnSkillCooldownUpdate.AddListener(OnCooldownUpdate, this);
        manager.OnSkillCooldownEnd.AddListener(HideProgressBar, this);
    }

    /// <summary>
    /// Redraws the whole card from the manager's present state and does nothing before SetManager.
    /// Without a preset the icons are cleared, while the grade and skill texts keep what they had.
    /// </summary>
    public void UpdateUI()
    {
        if (ManagerEntity is not { } m) return;
        var preset = m.managerPreset;
        if (managerName is not null) managerName.Value = m.ManagerName;
        if (managerIcon is not null) managerIcon.Sprite = preset?.managerIcon;
        if (bonusIcon is not null) bonusIcon.Sprite = preset?.bonusIcon;
        // Uses the manager's GradeIndex, whereas the grade label's colour comes from the preset.
        // GradeEntry clamps the index, so with three colours an index of 5 gives the third.
        if (managerIconBackground is not null) managerIconBackground.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.managerBacks, m.GradeIndex);
        OnLocalizationChange();
        if (canvasGroupProgress is not null)
        {
            // The bar is display only, so its group takes no input even while visible.
            canvasGroupProgress.Interactable = false;
            canvasGroupProgress.BlocksRaycasts = false;
        }

        // A row may be built in the middle of a skill, after the start event has fired, so the bar
        // is set from the state here instead of waiting for an event.
        if (m.State == ManagerState.Normal)
        {
            HideProgressBar();
        }
        else
        {
            ShowProgressBar();
            // Only a cooldown sets fill and time. In the active phase the bar keeps its last
            // values, which on a new card means a full bar.
            if (m.State == ManagerState.SkillCooldown) OnCooldownUpdate(m.CooldownTime);
        }
    }

    /// <summary>The grade and skill texts again, in the current language.</summary>
    public void OnLocalizationChange()
    {
        if (ManagerEntity?.managerPreset is not { } preset) return;
        if (managerGrade is not null)
        {
            managerGrade.Value = preset.ManagerGradeLocalized;
            managerGrade.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.gradeColors, (int)preset.managerGrade);
        }

        if (bonusInfo is not null) bonusInfo.Value = preset.DescriptionLocalized;
    }

    /// <summary>The cooldown bar and its time; a row does not follow the active phase's countdown.</summary>
    public void UpdateProgress(float progressValue, float time)
    {
        // Only the fill is limited to 0..1; the time text gets the value as passed.
        if (progressBar is not null) progressBar.FillAmount = Math.Clamp(progressValue, 0f, 1f);
        if (bonusTime is not null) bonusTime.Value = ManagerUIController.TimerText(time);
    }

    public void ShowProgressBar()
    {
        if (canvasGroupProgress is not null) canvasGroupProgress.Alpha = 1f;
    }

    /// <summary>
    /// Changes only the alpha. The object stays active and fill and time are kept, so the next show
    /// starts from the old values until an update arrives.
    /// </summary>
    public void HideProgressBar()
    {
        if (canvasGroupProgress is not null) canvasGroupProgress.Alpha = 0f;
    }

    /// <summary>Stops following the manager (before the row is destroyed or bound to another one).</summary>
    public void Unsubscribe()
    {
        if (ManagerEntity is not { } m) return;
        m.OnSkillActiveStart.RemoveListener(ShowProgressBar);
        m.OnSkillCooldownStart.RemoveListener(ShowProgressBar);
        m.OnSkillCooldownUpdate.RemoveListener(OnCooldownUpdate);
        m.OnSkillCooldownEnd.RemoveListener(HideProgressBar);
    }

    /// <summary>
    /// Runs a second time for rows the window destroys, since it calls Unsubscribe itself
    /// beforehand.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void OnCooldownUpdate(float remaining)
    {
        // The bar drains as the cooldown runs: with a full time of 60 and 15 remaining the fill is
        // 0.25. A missing preset or a zero time gives an empty bar rather than a division by zero.
        float full = ManagerEntity?.managerPreset?.skillCooldownTime ?? 0f;
        UpdateProgress(full > 0 ? remaining / full : 0f, remaining);
    }

    /// <summary>
    /// The window does the work: it releases the manager assigned before, hides this row and fills
    /// the head panel from it.
    /// </summary>
    private void OnActivatePress() => _window?.SetActive(this);

    private void OnUpgradePress()
    {
        if (ManagerEntity is null) return;
        // With no upgrade window to be found, the press is ignored.
        ManagerUpgradeUIController.Find()?.Show(this, true, false, true).Done();
    }

    /// <summary>The row: portrait with the skill icon on its corner, the texts with the cooldown bar, and the two buttons.</summary>
    public static readonly Prefab Template = new("Manager Row", parent =>
    {
        var card = UiFactory.Panel(parent!, "Manager Row", WindowSkin.Cell, shadow: false);
        card.RaycastTarget = false;
        // Sits on the card's own object, so destroying the row's GameObject removes the whole
        // card.
        var row = card.GameObject.AddComponent<ManagerItem>();
        ManagerWindowParts.Card(card, ManagerWindowParts.RowHeight, out var parts, compact: true);
        row.managerIconBackground = parts.PortraitBack;
        row.managerIcon = parts.Portrait;
        row.bonusIcon = parts.SkillIcon;
        row.managerName = parts.Name;
        row.managerGrade = parts.Grade;
        row.bonusInfo = parts.Description;
        row.progressBar = parts.Bar;
        row.canvasGroupProgress = parts.ProgressGroup;
        row.bonusTime = parts.Time;

        LayoutNode.Of(parts.Buttons)
            .Add(p => WindowChrome.SecondaryButton(p, L("Window/ManagerPanel/Assign"), null, "Assign"), out var assign, b => b.Size(ManagerWindowParts.RowButton))
            .Add(p => WindowChrome.SpriteButton(p, Farmline.Assets.Art.SpriteNames.ButtonOrange, L("Window/ManagerPanel/Upgrade"), null,
                ManagerWindowParts.RowButton, WindowSkin.SecondaryButtonFontSize, "Upgrade"), out var upgrade);
        // The buttons are stored without listeners; Bind attaches those once the window is known.
        row.activateButton = assign;
        row.upgradeButton = upgrade;
        TermLabel.Apply(WindowChrome.LabelOf(assign)!, "Window/ManagerPanel/Assign");
        TermLabel.Apply(WindowChrome.LabelOf(upgrade)!, "Window/ManagerPanel/Upgrade");
        return card.GameObject;
    });

    private static string L(string term) => Farmline.Engine.Localization.Localization.Translate(term);
}

/// <summary>The parts a manager card is made of, shared by the rows and the head panel.</summary>
public sealed record ManagerCardParts(Image PortraitBack, Image Portrait, Image SkillIcon, Text Name, Text Grade, Text Description,
    CanvasGroup ProgressGroup, Image Bar, Image BarBack, Text Time, RectTransform Buttons);

/// <summary>Builders and measures of the manager window's cards.</summary>
public static class ManagerWindowParts
{
    public const float RowHeight = 250f;
    public const float PortraitSize = 170f;
    public const float SkillBadgeSize = 72f;
    public const float NameFontSize = 44f;
    public const float GradeFontSize = 36f;
    public const float InfoFontSize = 30f;
    public const float BarHeight = 38f;
    public static readonly Vector2 RowButton = new(210, 92);
    public static readonly Vector2 PanelButton = new(190, 88);

    /// <summary>
    /// Lays a manager card out in <paramref name="card"/>: portrait on the left, the texts and the bar in the
    /// middle, and a column for buttons on the right that the caller fills; <paramref name="bottomRoom"/> is kept free along its foot.
    /// </summary>
    public static void Card(Image card, float height, out ManagerCardParts parts, bool compact, float bottomRoom = 0)
    {
        // Filled by the out arguments and callbacks of the layout chain below, which has to finish
        // before the code after it uses them.
        Image back = null!, portrait = null!, skill = null!, barBack = null!;
        Text name = null!, grade = null!, info = null!, time = null!;
        CanvasGroup group = null!;
        RectTransform buttons = null!;
        // The portrait's radius is half its size, 170 / 2 = 85, which makes a circle. Its icon is
        // inset by 17 on each side, leaving 136, the same 0.8 share it is created with.
        LayoutNode.Of(card).Height(height).Row(20, new Padding(18, 18, 18, 18 + bottomRoom), TextAnchor.MiddleLeft)
            .Add(p => UiFactory.Image(p, "Portrait Back", Color.White, radius: PortraitSize / 2), out back, b => b
                .Size(PortraitSize, PortraitSize).MinSize(PortraitSize, PortraitSize).Flexible(0, 0)
                .Add(p => UiFactory.Icon(p, "icon/manager", new Vector2(PortraitSize * 0.8f, PortraitSize * 0.8f), "Portrait"), out portrait,
                    i => i.Fill(Padding.All(PortraitSize * 0.1f)))
                .Add(p => UiFactory.Icon(p, "icon/skill/price", new Vector2(SkillBadgeSize, SkillBadgeSize), "Skill Icon"), out skill,
                    i => i.IgnoreLayout().Anchor(AnchorPreset.BottomRight, new Vector2(SkillBadgeSize, SkillBadgeSize), new Padding(0, -8, 0, -8))))
            .Child("Texts", t => t.Width(1).Flexible(1, 1).Column(4, default, TextAnchor.MiddleLeft)
                .Add(p => Label(p, NameFontSize, WindowSkin.BodyText, "Name", bold: true), out name, l => l.Height(NameFontSize * 1.2f))
                .Add(p => Label(p, GradeFontSize, WindowSkin.BodyText, "Grade", bold: true), out grade, l => l.Height(GradeFontSize * 1.2f))
                .Add(p => Label(p, InfoFontSize, WindowSkin.BodyText.WithAlpha(0.85f), "Description"), out info,
                    l => l.Height(InfoFontSize * (compact ? 2.3f : 2.4f)))
                .Child("Progress", pr =>
                {
                    group = pr.GameObject.AddComponent<CanvasGroup>();
                    pr.Height(BarHeight).Row(10, default, TextAnchor.MiddleLeft, stretchHeight: true)
                        .Add(p => UiFactory.Image(p, "Bar Back", UiTheme.Track, radius: BarHeight / 2), out barBack, b => b.Flexible(1, 0).Height(BarHeight))
                        .Add(p => Label(p, InfoFontSize, WindowSkin.BodyText, "Time", bold: true), out time, l => l.Width(100).Height(BarHeight));
                }))
            .Child("Buttons", b =>
            {
                // Handed out empty; the caller adds its own buttons to this column.
                buttons = b.Rect;
                b.Flexible(0, 0).Column(12, default, TextAnchor.MiddleCenter, stretchWidth: false);
            });

        // Label turns wrapping off, so the description turns it back on here and may shrink from
        // 30 to 20. The name stays on one line and shrinks from 44 to 24 instead.
        info.Wrap = true;
        info.AutoSize = true;
        info.MaxSize = InfoFontSize;
        info.MinSize = 20;
        name.AutoSize = true;
        name.MaxSize = NameFontSize;
        name.MinSize = 24;
        name.Wrap = false;
        barBack.RaycastTarget = false;
        var bar = Fill(barBack, UiTheme.Blue, "Fill");
        parts = new ManagerCardParts(back, portrait, skill, name, grade, info, group, bar, barBack, time, buttons);
    }

    /// <summary>A bar's fill inside its track.</summary>
    public static Image Fill(Image track, Color color, string name)
    {
        // The inset of 5 on each side leaves 38 - 10 = 28 of the bar's height, so a radius of 14
        // keeps the ends round. Change the inset and this radius together.
        var fill = UiFactory.Image(track.Transform, name, color, radius: (BarHeight - 10) / 2);
        fill.RaycastTarget = false;
        // FillAmount, which UpdateProgress sets, relies on this image type.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 1f;
        LayoutNode.Of(fill).Fill(Padding.All(5));
        return fill;
    }

    public static Text Label(RectTransform parent, float size, Color color, string name, bool bold = false)
    {
        var label = UiFactory.Label(parent, "", size, color, TextAnchor.MiddleLeft, name: name);
        label.Bold = bold;
        label.Wrap = false;
        return label;
    }
}
