using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Infrastructure;
using Game.Location.Managers;
using Game.Models;
using Game.Models.Managers;
using Game.UI;
using Game.UI.Controllers;
using Game.UI.Manager;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Location.Controllers;

/// <summary>
/// The manager window of one building's collection: the title, the price of the next hire (in the alert
/// colour while gold is short) with the hire button, the assigned manager in the head panel, and a row per
/// other manager, best grades first. It stays for the whole run; reopening on the same collection keeps
/// its rows, another collection (or one gone with its location) rebuilds them.
/// </summary>
public class ManagerCollectionUIController : PayloadedUIWindow<ManagerCollectionController>, IInitializable, IManagerCollectionWindow
{
    private static readonly InstanceSlot<ManagerCollectionUIController> _instance = new();

    /// <summary>Portrait backgrounds by grade (junior, senior, executive).</summary>
    public static readonly Color[] managerBacks = [Color.Hex("#B9E3A8"), Color.Hex("#A9CDF2"), Color.Hex("#DDB8F2")];

    /// <summary>Skill-icon backgrounds by grade; the badge over the building uses the same ones.</summary>
    public static Color[] bonusBacks => ManagerUIController.bonusBacks;

    /// <summary>Colours of the grade label by grade.</summary>
    public static readonly Color[] gradeColors = [Color.Hex("#3F8F2E"), Color.Hex("#2A6DB5"), Color.Hex("#8E3CC0")];

    public Text? title;
    public Text? upgradePrice;
    public Text? upgradePriceAlert;
    public Button? hireButton;
    public Button? closeButton;
    public GameObject? managerListText;
    public GameObject? toggleContainer;
    public Color alertGoldColor = new(1, 0, 0, 1);
    public ActiveManagerItem? activeManagerItem;
    public Prefab rowTemplate = ManagerItem.Template;
    public RectTransform? managerItemContainer;

    public ManagerCollectionController? ManagerController { get; private set; }

    /// <summary>The row whose manager the head panel shows; none while no manager is assigned.</summary>
    public ManagerItem? currentManagerItem { get; private set; }

    private readonly List<ManagerItem>[] _rows = [[], [], [], []];
    private bool _goldSubscribed;
    private bool _languageSubscribed;

    public static ManagerCollectionUIController Instance => _instance.Get();

    public static ManagerCollectionUIController? Find() => _instance.Find();

    public List<ManagerItem> priceManagerItems => _rows[(int)ManagerType.Price];
    public List<ManagerItem> speedManagerItems => _rows[(int)ManagerType.Speed];
    public List<ManagerItem> timeManagerItems => _rows[(int)ManagerType.Time];
    public List<ManagerItem> capacityManagerItems => _rows[(int)ManagerType.Capacity];

    /// <summary>Every row, in the order the list shows them, hidden ones included.</summary>
    public IReadOnlyList<ManagerItem> RowsInDisplayOrder => managerItemContainer is null ? []
        : Enumerable.Range(0, managerItemContainer.ChildCount)
            .Select(i => managerItemContainer.GetChild(i).GameObject.GetComponent<ManagerItem>())
            .Where(r => r is { IsAlive: true }).Select(r => r!).ToList();

    /// <summary>The rows the player sees, top to bottom.</summary>
    public IReadOnlyList<ManagerItem> VisibleRows => RowsInDisplayOrder.Where(r => r.GameObject.ActiveSelf).ToList();

    /// <summary>The entry of a grade table for a grade number, the nearest one for a number outside it.</summary>
    public static Color GradeEntry(Color[] table, int grade) => table[Math.Clamp(grade, 0, table.Length - 1)];

    public IPromise Initialize()
    {
        toggleContainer?.SetActive(false);
        managerListText?.SetActive(true);
        if (upgradePriceAlert is not null) upgradePriceAlert.Color = alertGoldColor;
        // The row lists exist from the start; a second set-up keeps the rows it tracks, so none is left behind unfollowed.
        closeButton?.OnClick.RemoveListener(OnClosePress);
        closeButton?.OnClick.AddListener(OnClosePress);
        hireButton?.OnClick.RemoveListener(OnManagerHirePress);
        hireButton?.OnClick.AddListener(OnManagerHirePress);
        activeManagerItem?.runBonusButton?.OnClick.RemoveListener(OnActiveManagerBonusPress);
        activeManagerItem?.runBonusButton?.OnClick.AddListener(OnActiveManagerBonusPress);
        activeManagerItem?.Bind(this);
        if (!_goldSubscribed)
        {
            _goldSubscribed = true;
            DataStorage.Instance.OnSoftValueChange.AddListener(CheckGoldAmount, this);
        }

        if (!_languageSubscribed)
        {
            _languageSubscribed = true;
            L.LanguageChanged += OnLocalizationChange;
        }

        ManagerDevTools.Register();
        return Promise.Resolved();
    }

    protected override void Awake()
    {
        _instance.Set(this);
        // The buildings' window buttons reach the window through this link.
        ManagerWindowLink.Window = this;
    }

    /// <summary>Opens the window on a building's collection, as its badge's window button asks.</summary>
    public void ShowCollection(ManagerCollectionController collection) => Show(collection).Done();

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveListener(OnClosePress);
        hireButton?.OnClick.RemoveListener(OnManagerHirePress);
        activeManagerItem?.runBonusButton?.OnClick.RemoveListener(OnActiveManagerBonusPress);
        if (_goldSubscribed && DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(CheckGoldAmount);
        if (_languageSubscribed) L.LanguageChanged -= OnLocalizationChange;
        _goldSubscribed = _languageSubscribed = false;
        if (ReferenceEquals(ManagerWindowLink.Window, this)) ManagerWindowLink.Window = null;
        _instance.Clear(this);
    }

    protected override void OnShow(ManagerCollectionController? collection)
    {
        AnalyticsManager.Instance.OpenWindow("Manager", "Open");
        if (collection is not { IsAlive: true })
        {
            Log.Warning("The manager window was shown without a building's managers");
            return;
        }

        // Shown again while shown, or for another building: never listen twice, and drop the one before.
        if (ManagerController is { IsAlive: true } previous) previous.OnHireNewManager.RemoveListener(OnManagerHire);
        collection.OnHireNewManager.RemoveListener(OnManagerHire);

        if (ManagerController is not { IsAlive: true } shown || !ReferenceEquals(shown, collection)) BuildFor(collection);
        else collection.OnHireNewManager.AddListener(OnManagerHire, this);
        UpdateUI();
    }

    protected override void OnHide()
    {
        if (ManagerController is { IsAlive: true } shown) shown.OnHireNewManager.RemoveListener(OnManagerHire);
    }

    public void OnClosePress() => Hide().Done();

    private void BuildFor(ManagerCollectionController collection)
    {
        if (title is not null) title.Value = L.Translate(collection.TitleName);
        ManagerController = collection;
        collection.OnHireNewManager.AddListener(OnManagerHire, this);

        foreach (var list in _rows)
        {
            foreach (var row in list) DestroyRow(row);
            list.Clear();
        }

        activeManagerItem?.ShowEmpty();
        currentManagerItem = null;

        if (collection.ManagerCount > 0)
        {
            var lists = collection.ManagerLists;
            for (int type = 0; type < lists.Count; type++)
            {
                foreach (var m in lists[type].ToArray())
                {
                    var row = CreateManagerItem(m);
                    if (row is null) continue;
                    if (ReferenceEquals(m, collection.ActiveManagerEntity)) SetActive(row);
                    _rows[type].Add(row);
                }
            }

            SortManagers();
        }

        UpdateUI();
    }

    private ManagerItem? CreateManagerItem(ManagerEntity manager)
    {
        if (managerItemContainer is null) return null;
        var row = rowTemplate.Instantiate<ManagerItem>(managerItemContainer);
        row.Bind(this);
        row.SetManager(manager);
        return row;
    }

    private static void DestroyRow(ManagerItem row)
    {
        // Unsubscribed at once: the object itself goes at the end of the frame.
        row.Unsubscribe();
        if (row.IsAlive) GameObject.Destroy(row.GameObject);
    }

    /// <summary>Assigns the row's manager to the shown building; the one assigned before goes back to the list.</summary>
    public void SetActive(ManagerItem row)
    {
        if (ManagerController is not { IsAlive: true } collection || row.ManagerEntity is not { } manager) return;
        if (activeManagerItem?.ActiveManagerEntity is { } shown)
        {
            if (ReferenceEquals(shown, manager)) return;
            RemoveActive();
        }

        currentManagerItem = row;
        row.GameObject.SetActive(false);
        activeManagerItem?.ShowManager(row);
        collection.SetActiveManager(manager);
        manager.IsActive = true;
        SortManagers();
    }

    /// <summary>Takes the assigned manager off the building and back into the list.</summary>
    public void RemoveActive()
    {
        if (currentManagerItem is { } row)
        {
            if (row.ManagerEntity is { } m) m.IsActive = false;
            if (row.IsAlive) row.GameObject.SetActive(true);
            activeManagerItem?.ShowEmpty();
            currentManagerItem = null;
        }

        if (ManagerController is { IsAlive: true } collection)
        {
            // One put on the slot behind the window's back is released as well, not left marked assigned.
            if (collection.ActiveManagerEntity is { } other) other.IsActive = false;
            collection.SetActiveManager(null);
        }

        SortManagers();
    }

    /// <summary>
    /// Orders the rows: Executives of the price, speed, time and capacity lists, then Seniors, then Juniors,
    /// each list in its own order; rows of managers assigned to a building are hidden.
    /// </summary>
    public void SortManagers()
    {
        foreach (var list in _rows)
        {
            list.RemoveAll(r => !r.IsAlive);
            // A stable sort, so rows of one grade and type keep their hiring order.
            var sorted = list.OrderBy(r => r, Comparer<ManagerItem>.Create(ManagerComparison)).ToList();
            list.Clear();
            list.AddRange(sorted);
        }

        foreach (var grade in new[] { ManagerGrade.Executive, ManagerGrade.Senior, ManagerGrade.Junior })
        {
            foreach (var list in _rows)
            {
                foreach (var row in list)
                {
                    if (GradeOf(row) == grade) row.Transform.SetAsLastSibling();
                }
            }
        }

        // Rows of grades outside the three go last rather than vanish.
        foreach (var list in _rows)
        {
            foreach (var row in list)
            {
                if (GradeOf(row) is not (ManagerGrade.Executive or ManagerGrade.Senior or ManagerGrade.Junior)) row.Transform.SetAsLastSibling();
            }
        }

        foreach (var row in _rows.SelectMany(l => l)) row.GameObject.SetActive(row.ManagerEntity is not { IsActive: true });
    }

    /// <summary>By grade, junior first: 0 for equal grades, 1 when the first is higher, -1 when lower.</summary>
    public static int ManagerComparison(ManagerItem a, ManagerItem b)
    {
        int ga = (int)GradeOf(a), gb = (int)GradeOf(b);
        return ga == gb ? 0 : ga > gb ? 1 : -1;
    }

    private static ManagerGrade GradeOf(ManagerItem row) =>
        row.ManagerEntity?.managerPreset?.managerGrade ?? (ManagerGrade)(row.ManagerEntity?.GradeIndex ?? 0);

    /// <summary>The price of the next hire in both labels, and the gold check.</summary>
    public void UpdateUI()
    {
        if (ManagerController is not { IsAlive: true } collection) return;
        string price = new ScientificNotation(collection.NewManagerPrice).ToString();
        if (upgradePrice is not null) upgradePrice.Value = price;
        if (upgradePriceAlert is not null) upgradePriceAlert.Value = price;
        CheckGoldAmount(DataStorage.Instance.SoftMoney);
    }

    /// <summary>The alert price shows while gold is short; the hire button stays usable either way.</summary>
    public void CheckGoldAmount(double gold)
    {
        if (ManagerController is not { IsAlive: true } collection) return;
        bool shortOfGold = gold < collection.NewManagerPrice;
        upgradePrice?.GameObject.SetActive(!shortOfGold);
        upgradePriceAlert?.GameObject.SetActive(shortOfGold);
    }

    public bool IsPriceAlertShown => upgradePriceAlert is { GameObject.ActiveSelf: true };

    public void OnLocalizationChange()
    {
        if (!IsAlive || ManagerController is not { IsAlive: true } collection || string.IsNullOrEmpty(collection.TitleName)) return;
        if (title is not null) title.Value = L.Translate(collection.TitleName);
        activeManagerItem?.OnLocalizationChange();
        foreach (var row in _rows.SelectMany(l => l)) row.OnLocalizationChange();
    }

    public void OnTogglePress(bool on) => SortManagers();

    private void OnManagerHirePress()
    {
        if (ManagerController is not { IsAlive: true } collection) return;
        new SoftCurrencyPrice(collection.NewManagerPrice).Spend().Done(() =>
        {
            if (collection.IsAlive) collection.HireNewManager();
        }, _ => { });
    }

    private void OnManagerHire(ManagerEntity manager)
    {
        var row = CreateManagerItem(manager);
        if (row is null) return;
        int type = manager.managerPreset is { } p ? (int)p.ManagerType : Math.Clamp(manager.TypePresetsIndex, 0, _rows.Length - 1);
        _rows[type].Add(row);
        SortManagers();
        UpdateUI();
        // The first manager of a building without one goes to work at once.
        if (currentManagerItem is null) SetActive(row);
    }

    private void OnActiveManagerBonusPress()
    {
        // Nothing to run without an assigned manager, or once the building's managers are gone.
        if (ManagerController is not { IsAlive: true } collection || collection.ActiveManagerEntity is null) return;
        collection.RunBonusPress();
    }
}
