/*
 * Shows one manager's portrait, grade, name and skill, and sells a grade or type change for a
 * rewarded video. Build assembles the widgets, stores them in the public fields and wires the
 * buttons; OnShow then takes the ManagerItem to display, and UpdateUI fills the widgets from its
 * preset. A button press captures the ManagerEntity and starts the video; the reward runs Apply,
 * which makes the change and brings the popup, the row and the manager window in line with it.
 * Only OnShow sets the shown item, so Apply compares it with the captured manager before touching
 * any view.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Location.Managers;
using Game.Models;
using Game.UI.Manager;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Controllers;

/// <summary>
/// The upgrade popup of one manager of the manager window: a rewarded video raises the grade, another
/// re-rolls the type. An assigned manager is taken off its building for the change and put back after it,
/// so the building, its badge and its figure follow the new preset. The popup stays open on the manager.
/// </summary>
public class ManagerUpgradeUIController : PayloadedUIWindow<ManagerItem>
{
    public const string GradePlaceId = "ManagerGrade";
    public const string TypePlaceId = "ManagerType";

    private static readonly InstanceSlot<ManagerUpgradeUIController> _instance = new();

    public Image? managerIcon;
    public Image? managerIconBack;
    public Image? bonusIcon;
    public Image? _rankPlayIcon;
    public Text? managerGrade;
    public Text? managerName;
    public Text? skillInfo;
    public Text? _rankButtonText;
    public Button? closeButton;
    public Button? changeManagerButton;
    public Button? increaseGradeButton;
    public string _maxRankTerm = "Window/ManagerUpgrade/MaxRank";
    public string _increaseGradeTerm = "Window/ManagerUpgrade/IncreaseGrade";
    public Color _normalPlayIcon = new(1, 1, 1, 1);
    public Color _inactivePlayIcon = new(1, 1, 1, 0.5f);

    private ManagerItem? _managerItem;
    /// <summary>
    /// Taken once in OnShow, so it tells whether the manager was active when the popup opened, not
    /// whether it is now; Apply also asks the manager window.
    /// </summary>
    private bool _isActivatedManager;

    public static ManagerUpgradeUIController Instance => _instance.Get();

    public static ManagerUpgradeUIController? Find() => _instance.Find();

    public ManagerItem? ShownItem => _managerItem;

    protected override void Awake()
    {
        _instance.Set(this);
        // The event is static and would keep a destroyed popup reachable, so OnDestroy must remove
        // this same handler. It may fire before the first show, when UpdateUI finds no item and
        // returns.
        L.LanguageChanged += UpdateUI;
    }

    protected override void OnDestroy()
    {
        L.LanguageChanged -= UpdateUI;
        _instance.Clear(this);
    }

    // Removed before added: the popup may be enabled again, or wired once more after it was built.
    protected override void OnEnable()
    {
        OnDisable();
        closeButton?.OnClick.AddListener(Close);
        increaseGradeButton?.OnClick.AddListener(OnIncreaseGradePress);
        changeManagerButton?.OnClick.AddListener(OnChangeTypePress);
    }

    protected override void OnDisable()
    {
        closeButton?.OnClick.RemoveListener(Close);
        increaseGradeButton?.OnClick.RemoveListener(OnIncreaseGradePress);
        changeManagerButton?.OnClick.RemoveListener(OnChangeTypePress);
    }

    protected override void OnShow(ManagerItem? item)
    {
        _managerItem = item;
        _isActivatedManager = item?.ManagerEntity?.IsActive ?? false;
        // Above the manager window it was opened from.
        Transform.SetAsLastSibling();
        UpdateUI();
    }

    public void Close() => Hide().Done();

    public void UpdateUI()
    {
        // Without an item, an entity or a preset the widgets keep what they last showed.
        if (_managerItem?.ManagerEntity is not { managerPreset: { } preset } m) return;
        if (managerIcon is not null) managerIcon.Sprite = preset.managerIcon;
        // The grade's integer value picks the entry in the manager window's tables, here for the
        // portrait's back and below for the grade text, so both follow the same grade.
        if (managerIconBack is not null) managerIconBack.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.managerBacks, (int)preset.managerGrade);
        if (bonusIcon is not null) bonusIcon.Sprite = preset.bonusIcon;
        if (managerGrade is not null)
        {
            managerGrade.Value = preset.ManagerGradeLocalized;
            managerGrade.Color = ManagerCollectionUIController.GradeEntry(ManagerCollectionUIController.gradeColors, (int)preset.managerGrade);
        }

        if (managerName is not null) managerName.Value = m.ManagerName;
        if (skillInfo is not null) skillInfo.Value = preset.DescriptionLocalized;
        CheckGrade(m);
    }

    /// <summary>
    /// Reads the button, not the manager: the answer is as fresh as the last CheckGrade, and false
    /// when there is no button.
    /// </summary>
    public bool CanRaiseGrade => increaseGradeButton is { Interactable: true };

    /// <summary>
    /// One answer drives all three parts: a manager that can still rise gets an enabled button, an
    /// opaque icon and the raise caption; otherwise the button is disabled, the icon drops to alpha
    /// 0.5 and the caption becomes the max-rank one.
    /// </summary>
    private void CheckGrade(ManagerEntity m)
    {
        bool can = m.CanIncreaseGrade();
        if (increaseGradeButton is not null) increaseGradeButton.Interactable = can;
        if (_rankPlayIcon is not null) _rankPlayIcon.Color = can ? _normalPlayIcon : _inactivePlayIcon;
        if (_rankButtonText is not null) _rankButtonText.Value = L.Translate(can ? _increaseGradeTerm : _maxRankTerm);
    }

    private void OnIncreaseGradePress()
    {
        // Asked again before the video starts, so that no video is spent on a manager that cannot
        // rise. The captured m, not the item shown later, receives the reward.
        if (_managerItem?.ManagerEntity is not { } m || !m.CanIncreaseGrade()) return;
        AdsController.Instance.SetPlaceId(GradePlaceId);
        // A video closed without its reward changes nothing; the popup stays as it was.
        new RewardedVideoPrice().Spend().Done(() => Apply(m, m.IncreaseGrade), _ => { });
    }

    private void OnChangeTypePress()
    {
        if (_managerItem?.ManagerEntity is not { } m) return;
        AdsController.Instance.SetPlaceId(TypePlaceId);
        new RewardedVideoPrice().Spend().Done(() => Apply(m, m.ChangeManagerType), _ => { });
    }

    private void Apply(ManagerEntity manager, Action change)
    {
        var row = _managerItem;
        var window = ManagerCollectionUIController.Find();
        // The popup may have moved on while the video ran. If it was opened for A and shows B when
        // A's reward arrives, the reference check fails and A is changed without redrawing B's
        // row. The views are touched only when the row, the window and its building controller are
        // all alive.
        bool windowLive = row is { IsAlive: true } && ReferenceEquals(row.ManagerEntity, manager)
            && window is { IsAlive: true, ManagerController.IsAlive: true };
        if (!windowLive)
        {
            // The window or its building went away during the video: the watched video still pays.
            change();
            return;
        }

        // Both must hold: the manager was active when the popup opened, and the window still has
        // this very entity as its active one. Otherwise another manager could be taken off the
        // building.
        bool reassign = _isActivatedManager && ReferenceEquals(window!.ManagerController!.ActiveManagerEntity, manager);
        // Has to come before the change, so the manager leaves the building while it still carries
        // its old preset; ResetActiveLast below puts it back with the new one.
        if (reassign) window!.RemoveActive();
        change();
        UpdateUI();
        row!.UpdateUI();
        if (reassign) window!.activeManagerItem?.ResetActiveLast();
        // Sorted last, once the change and the reassignment are both in place.
        window!.SortManagers();
    }

    /// <summary>The popup: the portrait with the skill icon, grade, name and skill text, and two video buttons.</summary>
    public static ManagerUpgradeUIController Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Manager Upgrade Popup");
        var frame = WindowChrome.FramedPanel(root, L.Translate("Window/ManagerUpgrade/Title"), WindowSkin.PopupWidth);
        TermLabel.Apply(frame.Title, "Window/ManagerUpgrade/Title");
        var window = root.GameObject.AddComponent<ManagerUpgradeUIController>();
        window.PopTarget = frame.Panel;

        // The portrait fills 0.8 of this size inside a margin of 0.1 on each side (0.1 + 0.8 + 0.1
        // = 1), and a radius of half the size makes its back round.
        float size = WindowSkin.IconSize;
        float badge = size * 0.38f;
        // Assigned through out arguments inside the nested lambdas, where the compiler cannot
        // follow them, hence the null! start values. The code after the chain uses them directly,
        // so the chain must have run its callbacks by then.
        Image back = null!, portrait = null!, skill = null!;
        Text grade = null!, name = null!, info = null!;
        Button raise = null!, change = null!;
        frame.Body
            .Add(p => UiFactory.Image(p, "Portrait Back", Color.White, radius: size / 2), out back, b => b
                .Size(size, size)
                .Add(p => UiFactory.Icon(p, "icon/manager", new Vector2(size * 0.8f, size * 0.8f), "Portrait"), out portrait, i => i.Fill(Padding.All(size * 0.1f)))
                .Add(p => UiFactory.Icon(p, SpriteNames.Skill(0), new Vector2(badge, badge), "Skill Icon"), out skill,
                    i => i.IgnoreLayout().Anchor(AnchorPreset.BottomRight, new Vector2(badge, badge), new Padding(0, -10, 0, -10))))
            .Add(p => UiFactory.Label(p, "", WindowSkin.BodyFontSize * 1.2f, WindowSkin.BodyText, name: "Grade"), out grade,
                l => l.Height(WindowSkin.BodyFontSize * 1.5f).Flexible(width: 1))
            .Add(p => UiFactory.Label(p, "", WindowSkin.BodyFontSize, WindowSkin.BodyText, name: "Name"), out name,
                l => l.Height(WindowSkin.BodyFontSize * 1.3f).Flexible(width: 1))
            .Add(p => WindowChrome.BodyLabel(p, "", "Skill"), out info)
            .With(b => WindowChrome.ButtonRow(b, build: row => row
                .Add(p => WindowChrome.SpriteButton(p, SpriteNames.ButtonOrange, "", null, WindowSkin.SecondaryButton, WindowSkin.SecondaryButtonFontSize, "Raise Grade"), out raise)
                .Add(p => WindowChrome.SecondaryButton(p, L.Translate("Window/ManagerUpgrade/ChangeType"), null, "Change Type"), out change)));
        grade.Bold = true;
        name.Wrap = false;
        // With wrapping off, a long name shrinks from the body size down to the minimum size
        // instead of taking a second line.
        name.AutoSize = true;
        name.MaxSize = WindowSkin.BodyFontSize;
        name.MinSize = WindowSkin.BodyMinFontSize;
        info.Alignment = TextAnchor.MiddleCenter;

        float video = WindowSkin.SecondaryButton.Y * 0.56f;
        Image VideoIcon(Button b)
        {
            var icon = UiFactory.Icon(b.Transform, SpriteNames.Video, new Vector2(video, video), "Video");
            // Negative insets push the icon a third of its size over the button's top left corner;
            // IgnoreLayout keeps it from shifting the caption.
            LayoutNode.Of(icon).IgnoreLayout().Anchor(AnchorPreset.TopLeft, new Vector2(video, video), new Padding(-video / 3, 0, -video / 3, 0));
            return icon;
        }

        // This caption is fixed, so a TermLabel can keep it translated. The raise button gets
        // none, because CheckGrade switches its caption between two terms.
        TermLabel.Apply(WindowChrome.LabelOf(change)!, "Window/ManagerUpgrade/ChangeType");
        // Only this icon is kept, since CheckGrade recolours it; the other one never changes.
        window._rankPlayIcon = VideoIcon(raise);
        VideoIcon(change);
        var close = WindowChrome.CloseButton(frame.Panel, () => { });
        // Leaves the button without handlers, so the Close that OnEnable adds is the only one.
        close.OnClick.RemoveAllListeners();

        window.managerIconBack = back;
        window.managerIcon = portrait;
        window.bonusIcon = skill;
        window.managerGrade = grade;
        window.managerName = name;
        window.skillInfo = info;
        window.increaseGradeButton = raise;
        window._rankButtonText = WindowChrome.LabelOf(raise);
        window.changeManagerButton = change;
        window.closeButton = close;
        // The buttons were set after the component's enable: wire them now.
        window.OnEnable();
        return window;
    }
}
