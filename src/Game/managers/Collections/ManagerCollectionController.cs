using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.Controllers.Tutorial;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Controllers;
using Game.Models.Managers;
using Game.UI;
using Game.UI.Controllers;
using Newtonsoft.Json.Linq;

namespace Game.Location.Managers;

/// <summary>
/// The managers of one building slot (or the location's farm-manager pool): four lists by type, the hire
/// count and the price of the next hire, the one assigned manager, the skill timers of every manager, and
/// what the slot shows: the badge, the figure of the assigned manager's type, and the empty-slot figure
/// with its bobbing hint arrow.
/// </summary>
public abstract class ManagerCollectionController : Component
{
    /// <summary>The saved lists, in <see cref="ManagerType"/> order.</summary>
    public static readonly IReadOnlyList<string> ListKeys = ["PriceManagers", "SpeedManagers", "TimeManagers", "CapacityManagers"];

    /// <summary>How far the hint arrow rises in one half of its bob.</summary>
    public static readonly Vector3 TweenOffset = new(0, 1, 0);

    /// <summary>Seconds of one half of the arrow's bob.</summary>
    public const float TweenDuration = 0.5f;

    /// <summary>Seconds after the empty figure is shown before its hint arrow is checked.</summary>
    public const float ArrowCheckDelay = 1f;

    private readonly List<ManagerEntity>[] _lists = [[], [], [], []];
    private IReadOnlyList<ManagerGradesPreset>? _presets;
    private Transform? _arrow;
    private Tween? _arrowTweener;
    private ValueTween<float>? _arrowBob;
    private Tween? _arrowCheck;
    private Vector3 _arrowStartPos;
    private bool _listensToGold;
    private bool _listensToHints;
    private bool _buttonsWired;

    /// <summary>The manager assigned to the slot; none when the slot is empty. For a farm slot, one of the pool's.</summary>
    public ManagerEntity? ActiveManagerEntity;

    /// <summary>The empty-slot figure; its first child is the hint arrow.</summary>
    public GameObject? emptyManager;

    /// <summary>One figure per manager type, in <see cref="ManagerType"/> order; all start hidden.</summary>
    public ManagerCharacter?[] managerTypes = new ManagerCharacter?[4];

    /// <summary>Keeps the badge over the slot; it makes the badge on the first <see cref="Init"/>.</summary>
    public WorldRectTransformAlign? rectTransformAlign;

    protected ManagerUIController? _uiController;

    /// <summary>Raised at the end of every change of the assigned manager, after the offline income was recomputed.</summary>
    public readonly ChangeEvent OnManagerStateChanged = new();

    /// <summary>Raised with every newly hired manager.</summary>
    public readonly ManagerEntityEvent OnHireNewManager = new();

    /// <summary>Raised when the badge asks for the manager window, before the window is shown.</summary>
    public readonly ChangeEvent<ManagerCollectionController> OnOpenWindowRequested = new();

    /// <summary>The translation term of the manager window's title for this collection.</summary>
    public string TitleName { get; protected set; } = "";

    /// <summary>The gold price of the next hire.</summary>
    public virtual double NewManagerPrice { get; set; }

    /// <summary>Managers hired into the collection (hired or loaded since its set-up).</summary>
    public virtual int ManagerCount { get; set; }

    /// <summary>The presets of each type, in <see cref="ManagerType"/> order, each in grade order.</summary>
    public virtual IReadOnlyList<ManagerGradesPreset> ManagerGradesPresets
    {
        get => _presets ??= DefaultPresets();
        set => _presets = value;
    }

    public virtual List<ManagerEntity> PriceManagers => _lists[(int)ManagerType.Price];
    public virtual List<ManagerEntity> SpeedManagers => _lists[(int)ManagerType.Speed];
    public virtual List<ManagerEntity> TimeManagers => _lists[(int)ManagerType.Time];
    public virtual List<ManagerEntity> CapacityManagers => _lists[(int)ManagerType.Capacity];

    private const int ManagerTypeCount = 4;

    /// <summary>The four lists in <see cref="ManagerType"/> order.</summary>
    public IReadOnlyList<List<ManagerEntity>> ManagerLists => [PriceManagers, SpeedManagers, TimeManagers, CapacityManagers];

    /// <summary>The list of one type, without building the four-list view (the fixed step runs through them).</summary>
    public List<ManagerEntity> ListOf(ManagerType type) => type switch
    {
        ManagerType.Price => PriceManagers,
        ManagerType.Speed => SpeedManagers,
        ManagerType.Time => TimeManagers,
        _ => CapacityManagers,
    };

    /// <summary>Every manager of the collection, list by list.</summary>
    public IEnumerable<ManagerEntity> AllManagers => ManagerLists.SelectMany(l => l);

    public bool HaveManager => ActiveManagerEntity is not null;

    /// <summary>The collection has been set up for the loaded location.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The badge over the slot; none for the pool or before set-up.</summary>
    public ManagerUIController? Badge => _uiController;

    /// <summary>The hint arrow over the empty figure is switched on (it is seen only while the empty figure shows).</summary>
    public bool IsArrowShown => _arrow is { GameObject.IsAlive: true } a && a.GameObject.ActiveSelf;

    /// <summary>The arrow's bob is running.</summary>
    public bool IsArrowBobbing => _arrowTweener is { IsActive: true };

    public bool IsEmptyModelShown => emptyManager is { IsAlive: true, ActiveSelf: true };

    /// <summary>The figure standing on the slot, if any.</summary>
    public ManagerCharacter? ShownFigure => managerTypes.FirstOrDefault(f => f is { IsAlive: true } && f.GameObject.ActiveSelf);

    /// <summary>The badge's open-window button; the tutorial points at it.</summary>
    public Button? GetButton() => _uiController?.OpenManagerWindowButton;

    /// <summary>The gold price of hiring manager number <paramref name="managerNumber"/>.</summary>
    protected abstract double HirePrice(int managerNumber);

    /// <summary>The presets the collection hires from when none were given.</summary>
    protected virtual IReadOnlyList<ManagerGradesPreset> DefaultPresets() => [];

    // ----- set-up -----

    /// <summary>The collection's set-up for a location load: nobody hired or assigned, the badge wired, the empty figure shown.</summary>
    public virtual void Init()
    {
        ActiveManagerEntity = null;
        ManagerCount = 0;
        foreach (var list in _lists) list.Clear();
        SetUpBadge();
        _uiController?.HideIcon();
        _uiController?.HideTimer();
        _uiController?.DisableOpenWndButton();
        WireBadgeButtons();
        TakeArrow();
        ListenForHints(listenToOwnChanges: true);
        IsInitialized = true;
        ShowEmptyManagerModel();
        EnableOpenWndButton();
    }

    protected void MarkInitialized() => IsInitialized = true;

    protected void SetUpBadge()
    {
        if (rectTransformAlign is not { IsAlive: true } align) return;
        align.Init();
        _uiController = align.uiObjectInScene?.GetComponent<ManagerUIController>();
    }

    /// <summary>The badge's run button starts the skill; its other button opens the window. Wired once, re-wired after a disable.</summary>
    protected void WireBadgeButtons()
    {
        if (_uiController is not { } badge) return;
        badge.runSkillButton?.OnClick.RemoveListener(RunBonusPress);
        badge.runSkillButton?.OnClick.AddListener(RunBonusPress, this);
        badge.OpenManagerWindowButton?.OnClick.RemoveListener(OpenManagerWindow);
        badge.OpenManagerWindowButton?.OnClick.AddListener(OpenManagerWindow, this);
        _buttonsWired = true;
    }

    protected void TakeArrow()
    {
        KillArrowTweens();
        _arrow = null;
        if (emptyManager is not { IsAlive: true } empty || empty.Transform.ChildCount == 0) return;
        _arrow = empty.Transform.GetChild(0);
        _arrow.GameObject.SetActive(false);
        _arrowStartPos = _arrow.LocalPosition;
    }

    /// <summary>The hint check follows the gold, the hint switch and (unless told otherwise) the slot's own changes.</summary>
    protected void ListenForHints(bool listenToOwnChanges)
    {
        if (!_listensToGold && DataStorage.TryGetInstance(out var data))
        {
            data.OnSoftValueChange.AddListener(OnGoldChanged, this);
            _listensToGold = true;
        }

        if (!_listensToHints)
        {
            HelperController.EnableChanged += OnHintSwitchChanged;
            _listensToHints = true;
        }

        if (listenToOwnChanges)
        {
            OnManagerStateChanged.RemoveListener(SingleHelperArrowCheck);
            OnManagerStateChanged.AddListener(SingleHelperArrowCheck, this);
        }
    }

    private void OnGoldChanged(double gold) => SingleHelperArrowCheck(gold);

    private void OnHintSwitchChanged(bool on) => SingleHelperArrowCheck(on);

    // ----- hiring -----

    /// <summary>
    /// Hires one manager: the type, then the grade, by the weighted dependent rolls; the next hire costs
    /// more; the manager joins the list of its type unassigned. The caller has taken the gold. None (logged)
    /// when the content offers nothing to hire.
    /// </summary>
    public virtual ManagerEntity? HireNewManager()
    {
        var manager = RollNewManager();
        if (manager is null) return null;
        BookHire();
        ManagerLists[(int)manager.managerPreset!.ManagerType].Add(manager);
        OnHireNewManager.Invoke(manager);
        return manager;
    }

    /// <summary>One more hire counted and the next one priced.</summary>
    protected virtual void BookHire()
    {
        ManagerCount += 1;
        NewManagerPrice = HirePrice(ManagerCount + 1);
    }

    /// <summary>A new manager from the two rolls, type first; none (logged) when the content has no preset for the outcome.</summary>
    protected ManagerEntity? RollNewManager()
    {
        var presets = ManagerGradesPresets;
        var rarity = DataStorage.Instance.ManagerRarityModel;
        var types = rarity.ManagerTypes.Where(t => t is not null).ToArray();
        var grades = rarity.ManagerGrades.Where(g => g is not null).ToArray();
        if (types.Length == 0 || grades.Length == 0)
        {
            Log.Error($"{GetType().Name}: the content has no manager types or grades to hire from");
            return null;
        }

        var random = DependentRandomHelper.Instance;
        // Fresh arrays each time: a roll writes its adjusted chances into the one it is given.
        int t = Math.Clamp(random.Roll(DependentRandomHelper.HireNewManagerTypeRoll, types.Select(x => x.Weight).ToArray()), 0, types.Length - 1);
        int g = Math.Clamp(random.Roll(DependentRandomHelper.HireNewManagerGradeRoll, grades.Select(x => x.Weight).ToArray()), 0, grades.Length - 1);
        var type = types[t].ManagerType;
        var grade = grades[g].ManagerGrade;
        if ((int)type < 0 || (int)type >= presets.Count || presets[(int)type]?.managerPresets is not { } byGrade
            || (int)grade < 0 || (int)grade >= byGrade.Count || byGrade[(int)grade] is not { } preset
            || (int)preset.ManagerType < 0 || (int)preset.ManagerType >= _lists.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: no preset for a {1} {2} manager", GetType().Name, grade, type));
            return null;
        }

        return new ManagerEntity((int)type, preset, presets[(int)type], presets);
    }

    // ----- the assigned manager -----

    /// <summary>
    /// Puts <paramref name="managerEntity"/> on the slot (none empties it). A running skill of the manager
    /// leaving the slot ends with a full cooldown. The caller marks the managers assigned or not.
    /// </summary>
    public virtual void SetActiveManager(ManagerEntity? managerEntity)
    {
        if (ReferenceEquals(ActiveManagerEntity, managerEntity)) return;
        if (ActiveManagerEntity is { } old)
        {
            if (old.State == ManagerState.SkillActive) HardStopBonus();
            StopListening(old);
            old.BuildingIndex = -1;
        }

        ActiveManagerEntity = managerEntity;
        if (managerEntity is { } m)
        {
            HideEmptyManagerModel();
            ShowActiveManagerModel();
            Listen(m);
            _uiController?.SetIcon(m);
            switch (m.State)
            {
                case ManagerState.SkillCooldown: OnManagerCooldownStart(); break;
                case ManagerState.SkillActive: OnManagerActiveStart(); break;
                default: OnManagerCooldownEnd(); break;
            }
        }
        else
        {
            HideActiveManagerModel();
            ShowEmptyManagerModel();
            _uiController?.HideIcon();
            _uiController?.HideTimer();
        }

        if (FarmLocationController.TryGetInstance(out var location) && location.IsBuildingsReady) location.OnIdleChange();
        OnManagerStateChanged.Invoke();
    }

    private void Listen(ManagerEntity m)
    {
        m.OnSkillActiveStart.AddListener(OnManagerActiveStart, this);
        m.OnSkillActiveUpdate.AddListener(OnManagerActiveUpdate, this);
        m.OnSkillCooldownStart.AddListener(OnManagerCooldownStart, this);
        m.OnSkillCooldownUpdate.AddListener(OnSkillCooldownUpdate, this);
        m.OnSkillCooldownEnd.AddListener(OnManagerCooldownEnd, this);
    }

    private void StopListening(ManagerEntity m)
    {
        m.OnSkillActiveStart.RemoveListener(OnManagerActiveStart);
        m.OnSkillActiveUpdate.RemoveListener(OnManagerActiveUpdate);
        m.OnSkillCooldownStart.RemoveListener(OnManagerCooldownStart);
        m.OnSkillCooldownUpdate.RemoveListener(OnSkillCooldownUpdate);
        m.OnSkillCooldownEnd.RemoveListener(OnManagerCooldownEnd);
    }

    public virtual void EnableOpenWndButton() => _uiController?.EnableOpenWndButton();

    /// <summary>Asks for the manager window on this collection; the window itself answers through <see cref="ManagerWindowLink"/>.</summary>
    public virtual void OpenManagerWindow() { }

    /// <summary>The shared part of the open-window answer of the building slots.</summary>
    protected void RequestManagerWindow()
    {
        OnOpenWindowRequested.Invoke(this);
        if (ManagerWindowLink.Window is { } window) window.ShowCollection(this);
        else Log.Info($"{GetType().Name}: no manager window to open");
    }

    // ----- the slot's reactions to the assigned manager's skill -----

    public void OnManagerActiveStart()
    {
        _uiController?.ShowTimer();
        _uiController?.DisableRunButton();
        FigureOf(ActiveManagerEntity)?.PlayActive();
    }

    public void OnManagerActiveUpdate(float time) => _uiController?.UpdateTimer(time);

    public void OnSkillCooldownUpdate(float time) => _uiController?.UpdateTimer(time);

    public virtual void OnManagerCooldownStart()
    {
        _uiController?.ShowTimer();
        _uiController?.DisableRunButton();
        FigureOf(ActiveManagerEntity)?.PlayCooldown();
    }

    public virtual void OnManagerCooldownEnd()
    {
        _uiController?.ShowIcon();
        _uiController?.EnableRunButton();
        FigureOf(ActiveManagerEntity)?.PlayNormal();
    }

    /// <summary>The figure of the assigned manager's type alone; the badge's window button works.</summary>
    public void ShowActiveManagerModel()
    {
        if (_uiController?.OpenManagerWindowButton is { } open) open.Interactable = true;
        if (emptyManager is { IsAlive: true } empty) empty.SetActive(false);
        var shown = FigureOf(ActiveManagerEntity);
        foreach (var figure in managerTypes)
        {
            if (figure is { IsAlive: true }) figure.GameObject.SetActive(ReferenceEquals(figure, shown));
        }

        shown?.PlayNormal();
    }

    public void HideActiveManagerModel()
    {
        if (_uiController?.OpenManagerWindowButton is { } open) open.Interactable = false;
        if (emptyManager is { IsAlive: true } empty) empty.SetActive(false);
        foreach (var figure in managerTypes)
        {
            if (figure is { IsAlive: true }) figure.GameObject.SetActive(false);
        }
    }

    private ManagerCharacter? FigureOf(ManagerEntity? m)
    {
        if (m?.managerPreset is not { } preset) return null;
        int i = (int)preset.ManagerType;
        return i >= 0 && i < managerTypes.Length && managerTypes[i] is { IsAlive: true } f ? f : null;
    }

    // ----- skill press -----

    /// <summary>Starts the assigned manager's skill when it is ready; a press while it runs or cools down changes nothing.</summary>
    public virtual void RunBonusPress()
    {
        if (ActiveManagerEntity is not { State: ManagerState.Normal, managerPreset: not null } m) return;
        m.InitActivation(GameEngine.Current.Clock.UtcNow);
    }

    /// <summary>Cuts the assigned manager's running skill short: a full cooldown from now.</summary>
    public virtual void HardStopBonus() => ActiveManagerEntity?.HardStop();

    /// <summary>The skill value of the assigned manager while its skill runs; none otherwise.</summary>
    protected (ManagerType Type, float Value)? RunningSkill() =>
        ActiveManagerEntity is { State: ManagerState.SkillActive, managerPreset: { } p } ? (p.ManagerType, p.skillValue) : null;

    // ----- timers -----

    /// <summary>Every manager's skill timer, assigned or not, list by list in list order.</summary>
    public virtual void UpdateManagerTimers(float deltaTime)
    {
        for (int type = 0; type < ManagerTypeCount; type++)
        {
            var list = ListOf((ManagerType)type);
            // By index over the count at the start: a listener may add a manager during the tick.
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var m = list[i];
                if (m.managerPreset is null) continue;
                if (m.State == ManagerState.SkillCooldown) m.ProcessCooldown(deltaTime);
                else if (m.State == ManagerState.SkillActive) m.ProcessActive(deltaTime);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (IsInitialized) UpdateManagerTimers(Time.FixedDeltaTime);
    }

    /// <summary>After a return from the background every skill timer is rebuilt from its stamps.</summary>
    public virtual void OnPauseOff()
    {
        foreach (var list in ManagerLists)
        {
            foreach (var m in list.ToArray()) ResetTimer(m);
        }
    }

    protected static void ResetTimer(ManagerEntity m)
    {
        if (m.managerPreset is null) return;
        if (m.State == ManagerState.SkillActive) m.ResetActive();
        else if (m.State == ManagerState.SkillCooldown) m.ResetCooldown();
    }

    // ----- empty slot and hint arrow -----

    /// <summary>Shows the empty figure (only while no manager stands there) and checks the hint arrow a second later.</summary>
    public virtual void ShowEmptyManagerModel()
    {
        ScheduleArrowCheck();
        // The empty figure never shows over an assigned manager's figure, whoever asks for it.
        if (HaveManager) return;
        if (emptyManager is { IsAlive: true } empty) empty.SetActive(true);
        _uiController?.EnableOpenWndButton();
    }

    public virtual void HideEmptyManagerModel()
    {
        ShowHelperArrow(false);
        if (emptyManager is { IsAlive: true } empty) empty.SetActive(false);
        _uiController?.DisableOpenWndButton();
    }

    /// <summary>
    /// Shows or hides all the slot puts in the world (the figures, the hint arrow, the badge) without
    /// changing its state: a farm still being built keeps its slot out of sight.
    /// </summary>
    public void SetPresence(bool shown)
    {
        if (rectTransformAlign is { IsAlive: true } align) align.GameObject.SetActive(shown);
        if (_uiController is { IsAlive: true } badge) badge.GameObject.SetActive(shown);
    }

    private void ScheduleArrowCheck()
    {
        if (!IsAlive) return;
        _arrowCheck?.Kill();
        // Owned by the collection: the check dies with it when the location is unloaded.
        _arrowCheck = Tween.DelayedCall(ArrowCheckDelay, SingleHelperArrowCheck, ignoreTimeScale: true).SetOwner(this);
    }

    public void SingleHelperArrowCheck(bool val) => SingleHelperArrowCheck();

    public void SingleHelperArrowCheck(double val) => SingleHelperArrowCheck();

    public virtual void SingleHelperArrowCheck()
    {
        if (!IsAlive || !DataStorage.TryGetInstance(out var data)) return;
        ShowHelperArrow(HelperController.Enabled && (NewManagerPrice <= data.SoftMoney || ManagerCount > 0));
    }

    public void ShowHelperArrow(bool isOn)
    {
        if (_arrow is not { GameObject.IsAlive: true } arrow) return;
        bool shown = arrow.GameObject.ActiveSelf;
        if (isOn)
        {
            if (shown) return;
            _arrowTweener?.Kill();
            arrow.LocalPosition = _arrowStartPos;
            arrow.GameObject.SetActive(true);
            _arrowTweener = BobArrow(arrow);
        }
        else if (shown)
        {
            _arrowTweener?.Kill();
            _arrowTweener = null;
            arrow.GameObject.SetActive(false);
        }
    }

    // The hint comes back whenever the gold reaches the price again: the one bob is played again while the
    // arrow stays the same.
    private ValueTween<float> BobArrow(Transform arrow)
    {
        float top = _arrowStartPos.Y + TweenOffset.Y;
        if (_arrowBob is { } kept && ReferenceEquals(kept.Target, arrow)) return kept.Replay(top, TweenDuration);
        return _arrowBob = arrow.TweenLocalMoveY(top, TweenDuration).SetEase(Ease.OutFlash).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    private void KillArrowTweens()
    {
        _arrowTweener?.Kill();
        _arrowTweener = null;
        _arrowCheck?.Kill();
        _arrowCheck = null;
    }

    // ----- saving and loading -----

    /// <summary>The four lists, each an array of saved managers in list order.</summary>
    public virtual JObject DataForSave()
    {
        var obj = new JObject();
        var lists = ManagerLists;
        for (int i = 0; i < ListKeys.Count; i++) obj[ListKeys[i]] = new JArray(lists[i].Select(m => m.DataForSave()));
        return obj;
    }

    /// <summary>The four lists as <see cref="DataForSave"/> makes them, straight to the saved text; none written without a collection.</summary>
    public static void WriteForSave(Newtonsoft.Json.JsonWriter writer, ManagerCollectionController? collection)
    {
        writer.WriteStartObject();
        for (int i = 0; i < ListKeys.Count; i++)
        {
            writer.WritePropertyName(ListKeys[i]);
            writer.WriteStartArray();
            if (collection is not null)
            {
                foreach (var manager in collection.ListAt(i)) manager.WriteForSave(writer);
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    private List<ManagerEntity> ListAt(int index) => index switch
    {
        0 => PriceManagers,
        1 => SpeedManagers,
        2 => TimeManagers,
        _ => CapacityManagers,
    };

    /// <summary>
    /// Reads the four lists and puts the assigned manager back on its slot. Never throws: a missing or
    /// invalid list is empty, and a manager that cannot be read or lies outside the presets is left out,
    /// each logged.
    /// </summary>
    public virtual void LoadFromSave(JToken? token)
    {
        if (token is not JObject obj)
        {
            Log.Warning($"{GetType().Name}: the saved data has no manager lists; the collection starts empty");
            return;
        }

        int read = 0;
        foreach (string key in ListKeys)
        {
            if (obj[key] is not JArray array)
            {
                if (obj[key] is not null) Log.Error($"{GetType().Name}: the saved \"{key}\" is not a list; it is read as empty");
                else Log.Warning($"{GetType().Name}: the saved \"{key}\" is missing; the list starts empty");
                continue;
            }

            foreach (var item in array)
            {
                try
                {
                    if (item is not JObject saved)
                    {
                        Log.Error($"{GetType().Name}: an entry of \"{key}\" is not a manager; it is left out");
                        continue;
                    }

                    var m = ManagerEntity.LoadFromSave(saved);
                    if (!m.SetPresets(ManagerGradesPresets))
                    {
                        Log.Error($"{GetType().Name}: the saved manager '{m.ManagerName}' has no preset; it is left out");
                        continue;
                    }

                    HireOnLoadManager(m);
                    read++;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Error($"{GetType().Name}: a saved manager of \"{key}\" could not be read ({ex.Message}); it is left out");
                }
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}: {read} saved managers read"));
    }

    /// <summary>
    /// One loaded manager joins the collection: counted and priced as a hire, filed by its preset's type
    /// (whatever list it was saved in), put back on its slot when marked assigned, then its timer rebuilt.
    /// </summary>
    public virtual void HireOnLoadManager(ManagerEntity managerEntity)
    {
        if (managerEntity.managerPreset is null && !managerEntity.SetPresets(ManagerGradesPresets)) return;
        BookHire();
        ManagerLists[(int)managerEntity.managerPreset!.ManagerType].Add(managerEntity);
        if (managerEntity.IsActive) ReattachOnLoad(managerEntity);
        // The slot listens already, so its reactions and the building's multipliers follow the rebuilt state.
        ResetTimer(managerEntity);
    }

    /// <summary>A loaded manager marked assigned goes back on the slot; one it displaces is no longer marked assigned.</summary>
    protected virtual void ReattachOnLoad(ManagerEntity managerEntity)
    {
        if (ActiveManagerEntity is { } displaced && !ReferenceEquals(displaced, managerEntity))
        {
            Log.Warning($"{GetType().Name}: two saved managers are marked assigned; '{displaced.ManagerName}' goes back to the list");
            displaced.IsActive = false;
        }

        SetActiveManager(managerEntity);
    }

    // ----- save repair -----

    /// <summary>A damaged location is repaired: one manager hired without gold and put on the slot.</summary>
    public virtual void SimulateHireAndActivate()
    {
        var manager = RollNewManager();
        if (manager is null) return;
        BookHire();
        ManagerLists[(int)manager.managerPreset!.ManagerType].Add(manager);
        OnHireNewManager.Invoke(manager);
        SetActiveManager(manager);
        manager.IsActive = true;
    }

    // ----- lifetime -----

    protected override void OnEnable()
    {
        // A slot hidden and shown again keeps a working run button.
        if (_buttonsWired) WireBadgeButtons();
    }

    protected override void OnDisable()
    {
        if (_uiController is { IsAlive: true } badge) badge.runSkillButton?.OnClick.RemoveListener(RunBonusPress);
    }

    protected override void OnDestroy()
    {
        KillArrowTweens();
        if (_listensToGold && DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(OnGoldChanged);
        _listensToGold = false;
        if (_listensToHints) HelperController.EnableChanged -= OnHintSwitchChanged;
        _listensToHints = false;
        if (_uiController is { IsAlive: true } badge)
        {
            badge.runSkillButton?.OnClick.RemoveListener(RunBonusPress);
            badge.OpenManagerWindowButton?.OnClick.RemoveListener(OpenManagerWindow);
        }
    }
}

/// <summary>The manager window as the slots see it: shown with one collection as its payload.</summary>
public interface IManagerCollectionWindow
{
    void ShowCollection(ManagerCollectionController collection);
}

/// <summary>Where the slots find the manager window; the window registers itself when it is made.</summary>
public static class ManagerWindowLink
{
    private static readonly EngineLocal<Box> Local = new(() => new Box());

    public static IManagerCollectionWindow? Window
    {
        get => Local.HasValue ? Local.Value.Window : null;
        set => Local.Value.Window = value;
    }

    private sealed class Box
    {
        public IManagerCollectionWindow? Window;
    }
}
